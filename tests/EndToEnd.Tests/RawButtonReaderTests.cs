/*
 * Checks that opening the raw button reader with DISPLAY unset returns null and, on Linux, leaves
 * a single info entry in the log.
 */
using Searchlight.Desktop.Window;
using Searchlight.Engine;

namespace Searchlight.EndToEnd.Tests;

public class RawButtonReaderTests
{
    [Fact]
    public void WithoutAnXDisplayItLogsOneInfoLineAndGivesNoReader()
    {
        var saved = Environment.GetEnvironmentVariable("DISPLAY");
        // Passing null deletes the variable for the whole process, so the finally block has to put
        // the saved value back.
        Environment.SetEnvironmentVariable("DISPLAY", null);
        try
        {
            var log = new EngineLog();

            var reader = RawButtonReader.TryOpen(log);

            Assert.Null(reader);
            if (OperatingSystem.IsLinux())
            {
                var entry = Assert.Single(log.Recent);
                Assert.Equal(LogLevel.Info, entry.Level);
                Assert.Contains("quick taps may be missed", entry.Message);
            }
        }
        finally
        {
            Environment.SetEnvironmentVariable("DISPLAY", saved);
        }
    }
}
