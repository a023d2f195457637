global using System.Numerics;
global using Bendgrid.Engine;
global using Color = Bendgrid.Engine.Color;
