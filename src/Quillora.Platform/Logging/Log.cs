namespace Quillora.Platform.Logging;

/// <summary>Log facade (the full sink set arrives with the storage and logging work).</summary>
public static class Log
{
    public static void Info(string message, string? objectName = null) => Write("INFO", message, objectName);
    public static void Warning(string message, string? objectName = null) => Write("WARN", message, objectName);
    public static void Error(string message, string? objectName = null) => Write("ERROR", message, objectName);

    private static void Write(string level, string message, string? objectName) =>
        Console.Error.WriteLine(objectName == null ? $"{level} {message}" : $"{level} [{objectName}] {message}");
}
