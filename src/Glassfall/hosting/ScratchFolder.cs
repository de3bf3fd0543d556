namespace Glassfall.Hosting;

/// <summary>A temporary folder that cannot be made (TMPDIR missing, read-only or full); its message is one line.</summary>
public sealed class ScratchFolderException(string message) : Exception(message);

/// <summary>The fresh temporary folders the headless runner and the tools play in, so a run never touches saves.</summary>
public static class ScratchFolder
{
    /// <summary>Makes a new folder under the system's temporary folder, or says in one line why it cannot.</summary>
    public static string Create(string prefix)
    {
        try
        {
            return Directory.CreateTempSubdirectory(prefix).FullName;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            string where;
            try
            {
                where = Path.GetTempPath();
            }
            catch (Exception inner) when (inner is IOException or ArgumentException or System.Security.SecurityException)
            {
                where = "the temporary folder";
            }
            throw new ScratchFolderException(
                $"cannot make a temporary folder in {SafeText.Quote(where)} (set TMPDIR to a folder that can be written): {SafeText.Escape(e.Message)}");
        }
    }
}
