/*
 * Checks the order in which `DataFolder.Resolve` looks for a folder: the explicit option, the
 * named environment variable, then the platform's default. The test removes one source after
 * another, so each step exposes the next one in line.
 */
using Platform.Storage;

namespace Platform.Tests;

/// <summary>
/// The data folder's choice reads environment variables, which belong to the whole process:
/// these tests set them, so nothing else may run beside them.
/// </summary>
[Collection(ProcessEnvironment.Name)]
public sealed class DataFolderEnvironmentTests
{
    [Fact]
    public void TheDataFolderComesFromTheOptionThenTheEnvironmentThenThePlatform()
    {
        const string Variable = "QUILLMOOR_TEST_DATA_DIR";
        var folder = Path.Combine(Path.GetTempPath(), "quillmoor-data-folder-" + Guid.NewGuid().ToString("N"));
        var fromOption = Path.Combine(folder, "option");
        var fromEnvironment = Path.Combine(folder, "env");
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        try
        {
            Environment.SetEnvironmentVariable(Variable, fromEnvironment);
            Assert.Equal(fromOption, DataFolder.Resolve("Quillmoor", fromOption, Variable));
            // The variable's value is taken as the whole path, with no application name added,
            // unlike the `XDG_DATA_HOME` case below.
            Assert.Equal(fromEnvironment, DataFolder.Resolve("Quillmoor", null, Variable));

            // Setting null deletes the variable, which lets the lookup fall through to the
            // platform rule.
            Environment.SetEnvironmentVariable(Variable, null);
            if (OperatingSystem.IsLinux())
            {
                Environment.SetEnvironmentVariable("XDG_DATA_HOME", "/srv/xdg");
                Assert.Equal("/srv/xdg/Quillmoor", DataFolder.Resolve("Quillmoor", null, Variable));
                Environment.SetEnvironmentVariable("XDG_DATA_HOME", null);
                var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
                Assert.Equal(Path.Combine(home, ".local", "share", "Quillmoor"), DataFolder.Resolve("Quillmoor", null, Variable));
            }
        }
        finally
        {
            // The changes outlive the test within the process, so they are undone even when an
            // assertion fails.
            Environment.SetEnvironmentVariable(Variable, null);
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", xdg);
        }
    }
}
