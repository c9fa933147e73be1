using System.Text;
using Quillora.Platform.Storage;

namespace Quillora.Desktop.Services.Cloud.WebDav;

/// <summary>
/// Reads the WebDAV password from a file only its owner may read. A file others can read is
/// refused, so a password left world-readable is noticed rather than used.
/// </summary>
internal static class PasswordFile
{
    private const int MaxBytes = 4096;
    private const UnixFileMode OthersMayRead = UnixFileMode.GroupRead | UnixFileMode.GroupWrite | UnixFileMode.GroupExecute
        | UnixFileMode.OtherRead | UnixFileMode.OtherWrite | UnixFileMode.OtherExecute;

    /// <summary>The password (its first line), or null with a message that never holds it.</summary>
    public static string? Read(string path, out string? problem)
    {
        try
        {
            return ReadFile(path, out problem);
        }
        // A path the system cannot look up (too long, say) is a setting that cannot be used, not a stopped game.
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"the password file {path} cannot be read: {e.Message}";
            return null;
        }
    }

    private static string? ReadFile(string path, out string? problem)
    {
        if (!OperatingSystem.IsWindows())
        {
            if (DataFiles.Inspect(path) == EntryKind.File && (File.GetUnixFileMode(path) & OthersMayRead) != 0)
            {
                problem = $"the password file {path} may be read by other users; make it yours alone (chmod 600 {path})";
                return null;
            }
        }
        var bytes = DataFiles.ReadCapped(path, MaxBytes, out problem);
        if (problem != null)
        {
            problem = $"the password file {path} is not used: {problem}";
            return null;
        }
        if (bytes == null)
        {
            problem = $"the password file {path} does not exist";
            return null;
        }
        var password = Encoding.UTF8.GetString(bytes).Split('\n')[0].TrimEnd('\r');
        if (password.Length == 0)
        {
            problem = $"the password file {path} is empty";
            return null;
        }
        return password;
    }
}
