using BoltBarrage.Engine.Diagnostics;

namespace BoltBarrage.Engine.Storage;

/// <summary>
/// Guards for paths built from outside input (names read from saves, settings or the network) and
/// for deleting folders, so that neither can reach outside the folder meant.
/// </summary>
public static class SafePath
{
    /// <summary>Longest name accepted; most file systems stop at 255.</summary>
    public const int MaxNameLength = 255;

    private static readonly char[] sForbiddenChars = ['/', '\\', ':', '*', '?', '"', '<', '>', '|'];

    // Windows refuses these as file names whatever the extension; saves must stay portable.
    private static readonly string[] sReservedNames =
    [
        "CON", "PRN", "AUX", "NUL",
        "COM1", "COM2", "COM3", "COM4", "COM5", "COM6", "COM7", "COM8", "COM9",
        "LPT1", "LPT2", "LPT3", "LPT4", "LPT5", "LPT6", "LPT7", "LPT8", "LPT9",
    ];

    /// <summary>
    /// True when <paramref name="name"/> is one plain file or folder name, the same on every OS:
    /// not empty or blank, not <c>.</c> or <c>..</c>, not rooted, no separator (<c>/</c> or <c>\</c>),
    /// no control character or any of <c>: * ? " &lt; &gt; |</c>, no leading or trailing space, no
    /// trailing dot, not a reserved device name (<c>CON</c>, <c>NUL</c>, <c>COM1</c>…), at most
    /// <see cref="MaxNameLength"/> characters.
    /// </summary>
    public static bool IsSafeName(string? name, out string reason)
    {
        reason = Check(name) ?? string.Empty;
        return reason.Length == 0;
    }

    /// <summary>
    /// Joins <paramref name="folder"/> and a name from outside input. When the name is unsafe it
    /// logs an error (naming the input) and returns false with an empty path; it never throws.
    /// </summary>
    /// <param name="path">The full path of the name inside the folder.</param>
    /// <param name="log">Where the refusal goes; <see cref="EngineLog"/> when null.</param>
    public static bool TryCombine(string folder, string? name, out string path, ILogSink? log = null)
    {
        string? problem = Check(name) ?? (string.IsNullOrEmpty(folder) ? "no folder given" : null);
        if (problem is null)
        {
            string fullFolder = Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder));
            string joined = Path.GetFullPath(Path.Join(fullFolder, name));
            // The name checks should make this impossible; it is the last line, not the only one.
            if (string.Equals(Path.GetDirectoryName(joined), fullFolder, PathComparison))
            {
                path = joined;
                return true;
            }

            problem = "it leaves the folder";
        }

        LogTarget.Error(log, "refused the name \"" + Printable(name) + "\" under " + folder + ": " + problem);
        path = string.Empty;
        return false;
    }

    /// <summary>Like <see cref="TryCombine"/>, but throws instead of logging.</summary>
    /// <exception cref="ArgumentException">The name is unsafe.</exception>
    public static string Combine(string folder, string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        string? problem = Check(name);
        if (problem is null)
        {
            string fullFolder = Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder));
            string joined = Path.GetFullPath(Path.Join(fullFolder, name));
            if (string.Equals(Path.GetDirectoryName(joined), fullFolder, PathComparison))
            {
                return joined;
            }

            problem = "it leaves the folder";
        }

        throw new ArgumentException("unsafe name \"" + Printable(name) + "\": " + problem, nameof(name));
    }

    /// <summary>
    /// Deletes <paramref name="folder"/> and everything in it, but only when it is
    /// <paramref name="expectedRoot"/> itself or lies inside it, both as written and with every
    /// symbolic link resolved; and never when <paramref name="folder"/> is itself a link or
    /// <paramref name="expectedRoot"/> is the root of a drive. Links found inside are removed as
    /// links; what they point to is left alone. A folder that is not there counts as deleted.
    /// </summary>
    /// <returns>False, with an error logged, when it refused or the deletion failed part way.</returns>
    public static bool TryDeleteFolder(string folder, string expectedRoot, ILogSink? log = null)
    {
        if (string.IsNullOrEmpty(folder) || string.IsNullOrEmpty(expectedRoot))
        {
            LogTarget.Error(log, "refused to delete a folder: no folder or no expected root given");
            return false;
        }

        string? problem = CheckDeletable(folder, expectedRoot, out string fullFolder);
        if (problem is not null)
        {
            LogTarget.Error(log, "refused to delete " + folder + " (expected under " + expectedRoot + "): " + problem);
            return false;
        }

        if (!Directory.Exists(fullFolder))
        {
            return true;
        }

        try
        {
            DeleteTree(fullFolder);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            LogTarget.Error(log, "could not delete all of " + fullFolder + ": " + ex.Message);
            return false;
        }
    }

    private static StringComparison PathComparison =>
        OperatingSystem.IsWindows() || OperatingSystem.IsMacOS() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;

    private static string? Check(string? name)
    {
        if (string.IsNullOrWhiteSpace(name))
        {
            return "the name is empty";
        }

        if (name is "." or "..")
        {
            return "a relative segment is not a name";
        }

        if (Path.IsPathRooted(name))
        {
            return "a rooted path is not a name";
        }

        if (name.Length > MaxNameLength)
        {
            return "the name is too long";
        }

        foreach (char c in name)
        {
            if (c is '/' or '\\')
            {
                return "a name holds no separators";
            }

            if (char.IsControl(c) || Array.IndexOf(sForbiddenChars, c) >= 0)
            {
                return "the name holds an invalid character";
            }
        }

        if (name.AsSpan().IndexOfAny(Path.GetInvalidFileNameChars()) >= 0)
        {
            return "the name holds an invalid character";
        }

        if (char.IsWhiteSpace(name[0]) || char.IsWhiteSpace(name[^1]) || name[^1] == '.')
        {
            return "the name starts or ends with a space or ends with a dot";
        }

        int dot = name.IndexOf('.', StringComparison.Ordinal);
        string stem = dot < 0 ? name : name[..dot];
        foreach (string reserved in sReservedNames)
        {
            if (string.Equals(stem, reserved, StringComparison.OrdinalIgnoreCase))
            {
                return "the name is reserved by the system";
            }
        }

        return null;
    }

    private static string? CheckDeletable(string folder, string expectedRoot, out string fullFolder)
    {
        fullFolder = Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder));
        string fullRoot = Path.TrimEndingDirectorySeparator(Path.GetFullPath(expectedRoot));
        if (string.Equals(Path.GetPathRoot(fullRoot), fullRoot, PathComparison)
            || string.Equals(Path.TrimEndingDirectorySeparator(Path.GetPathRoot(fullRoot) ?? string.Empty), fullRoot, PathComparison))
        {
            return "the expected root is the root of a drive";
        }

        if (!IsSameOrInside(fullFolder, fullRoot))
        {
            return "it is not the expected folder or inside it";
        }

        if (File.Exists(fullFolder))
        {
            return "it is a file, not a folder";
        }

        if (new DirectoryInfo(fullFolder).LinkTarget is not null)
        {
            return "it is a symbolic link";
        }

        string? realFolder = RealPath(fullFolder);
        string? realRoot = RealPath(fullRoot);
        if (realFolder is null || realRoot is null)
        {
            return "its links go round in a loop";
        }

        if (!IsSameOrInside(realFolder, realRoot))
        {
            return "through a symbolic link it lies outside the expected folder (" + realFolder + ")";
        }

        return null;
    }

    private static bool IsSameOrInside(string path, string root) =>
        string.Equals(path, root, PathComparison)
        || (path.Length > root.Length
            && path.StartsWith(root, PathComparison)
            && (path[root.Length] == Path.DirectorySeparatorChar || path[root.Length] == Path.AltDirectorySeparatorChar));

    /// <summary>The absolute path with every symbolic link along it resolved; null on a link loop.</summary>
    internal static string? RealPath(string fullPath)
    {
        string root = Path.GetPathRoot(fullPath) ?? string.Empty;
        var pending = new Stack<string>();
        PushParts(pending, fullPath[root.Length..]);
        string current = root;
        int hops = 0;
        while (pending.Count > 0)
        {
            string part = pending.Pop();
            if (part == ".")
            {
                continue;
            }

            if (part == "..")
            {
                current = Path.GetDirectoryName(current) ?? current;
                continue;
            }

            string next = Path.Join(current, part);
            string? link = new FileInfo(next).LinkTarget;
            if (link is null)
            {
                current = next;
                continue;
            }

            if (++hops > 64)
            {
                return null;
            }

            if (Path.IsPathRooted(link))
            {
                string linkRoot = Path.GetPathRoot(link) ?? string.Empty;
                current = linkRoot;
                PushParts(pending, link[linkRoot.Length..]);
            }
            else
            {
                PushParts(pending, link);
            }
        }

        return Path.TrimEndingDirectorySeparator(current);
    }

    private static void PushParts(Stack<string> pending, string relative)
    {
        string[] parts = relative.Split(
            [Path.DirectorySeparatorChar, Path.AltDirectorySeparatorChar], StringSplitOptions.RemoveEmptyEntries);
        for (int i = parts.Length - 1; i >= 0; i--)
        {
            pending.Push(parts[i]);
        }
    }

    private static void DeleteTree(string folder)
    {
        foreach (FileSystemInfo entry in new DirectoryInfo(folder).GetFileSystemInfos())
        {
            if (entry.LinkTarget is not null)
            {
                // Remove the link itself; following it could delete files outside the folder.
                if (entry is DirectoryInfo && OperatingSystem.IsWindows())
                {
                    Directory.Delete(entry.FullName, recursive: false);
                }
                else
                {
                    File.Delete(entry.FullName);
                }
            }
            else if (entry is DirectoryInfo)
            {
                DeleteTree(entry.FullName);
            }
            else
            {
                if (entry.Attributes.HasFlag(FileAttributes.ReadOnly))
                {
                    entry.Attributes &= ~FileAttributes.ReadOnly;
                }

                File.Delete(entry.FullName);
            }
        }

        Directory.Delete(folder, recursive: false);
    }

    private static string Printable(string? name)
    {
        if (name is null)
        {
            return "(null)";
        }

        var chars = name.Length > 80 ? name[..80].ToCharArray() : name.ToCharArray();
        for (int i = 0; i < chars.Length; i++)
        {
            if (char.IsControl(chars[i]))
            {
                chars[i] = '?';
            }
        }

        return new string(chars) + (name.Length > 80 ? "…" : string.Empty);
    }
}
