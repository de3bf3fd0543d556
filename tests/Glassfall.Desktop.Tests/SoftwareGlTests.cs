using System.Runtime.InteropServices;
using Glassfall.Desktop.Rendering;

namespace Glassfall.Desktop.Tests;

public class SoftwareGlTests
{
    [DllImport("libc", EntryPoint = "getenv")]
    private static extern IntPtr GetEnv(string name);

    private static string? Native(string name) => Marshal.PtrToStringUTF8(GetEnv(name));

    [Fact]
    public void The_raster_threads_are_limited_where_the_user_has_not_chosen_and_a_choice_stands()
    {
        if (!OperatingSystem.IsLinux()) return;
        // Asked as though the variable were unset: the process's own environment gets the limit.
        var before = Native(SoftwareGl.ThreadsVariable);
        try
        {
            var set = SoftwareGl.LimitRasterThreads(_ => null);
            if (before == null)
            {
                Assert.Equal(Math.Min(SoftwareGl.RasterThreads, Environment.ProcessorCount).ToString(), set);
                Assert.Equal(set, Native(SoftwareGl.ThreadsVariable));
            }
            // A value the user gave is left as it is.
            Assert.Null(SoftwareGl.LimitRasterThreads(_ => "12"));
        }
        finally
        {
            if (before == null) Environment.SetEnvironmentVariable(SoftwareGl.ThreadsVariable, null);
        }
    }
}
