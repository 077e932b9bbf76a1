namespace BoltBarrage.Engine.Tests.Text;

internal static class TextTestHelpers
{
    /// <summary>Code units as space-separated hex, so expected presentation forms read as written.</summary>
    public static string Hex(ReadOnlySpan<char> text)
    {
        var parts = new string[text.Length];
        for (int i = 0; i < text.Length; i++)
        {
            parts[i] = ((int)text[i]).ToString("X4", System.Globalization.CultureInfo.InvariantCulture);
        }

        return string.Join(' ', parts);
    }

    /// <summary>The folder holding the solution file, found by walking up from the test binaries.</summary>
    public static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "BoltBarrage.slnx")))
            {
                return dir.FullName;
            }
        }

        throw new InvalidOperationException("BoltBarrage.slnx not found above " + AppContext.BaseDirectory);
    }
}
