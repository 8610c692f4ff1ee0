using System.Runtime.CompilerServices;
using Qor.Engine;

namespace Qor.Testing;

internal static class NoMachineSettings
{
    // The tests (and the programs they start) never read this computer's own settings in /etc.
#pragma warning disable CA2255 // set once, before any test and any child process
    [ModuleInitializer]
    internal static void PointAwayFromTheComputersSettings() =>
        Environment.SetEnvironmentVariable(DataFolders.MachineEnvironmentVariable, Path.Combine(Path.GetTempPath(), "zeduvaviv-tests-no-machine-settings"));
#pragma warning restore CA2255
}
