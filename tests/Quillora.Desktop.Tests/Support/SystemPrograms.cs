namespace Quillora.Desktop.Tests.Support;

/// <summary>Programs some tests need from the system.</summary>
internal static class SystemPrograms
{
    /// <summary>
    /// Skips the calling test when <paramref name="program"/> is missing on a developer's machine;
    /// under CI (CI=true) it fails it, since the CI script installs <paramref name="package"/>.
    /// </summary>
    public static void Require(string program, string package)
    {
        if (Find(program) != null) return;
        var message = $"this test needs {program} (apt package {package})";
        if (string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase))
            Assert.Fail(message + "; the CI script should have installed it");
        Skip.If(true, message);
    }

    public static string? Find(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
            .Where(d => d.Length > 0)
            .Select(d => Path.Combine(d, program))
            .FirstOrDefault(File.Exists);
}
