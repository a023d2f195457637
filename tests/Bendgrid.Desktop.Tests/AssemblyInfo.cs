// Most tests here start the game as a process with a data folder of its own, so they run side by side.
// A test class that touches this process's shared state (World.Current, the log's listeners, the game's
// statics) joins the InProcess collection, whose tests run one at a time and alone.

namespace Bendgrid.Desktop.Tests;

[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class InProcess
{
    public const string Name = "in-process";
}
