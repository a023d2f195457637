global using System.Numerics;
global using Bendgrid.Engine;
global using Bendgrid.Rules;
global using Color = Bendgrid.Engine.Color;
