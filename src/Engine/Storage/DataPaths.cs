using BoltBarrage.Engine.Diagnostics;

namespace BoltBarrage.Engine.Storage;

/// <summary>
/// Where the game keeps its files: settings, saves and logs, all under one data folder.
/// </summary>
/// <remarks>
/// The data folder is the <c>--data-dir</c> override when given (relative to the working folder),
/// else <c>$XDG_DATA_HOME/BoltBarrage</c> when that is set to an absolute path, else
/// <c>~/.local/share/BoltBarrage</c> (on Windows, where there is no such convention, the local
/// application data folder). Nothing is created until asked for.
/// </remarks>
public sealed class DataPaths
{
    public const string SavesFolderName = "saves";
    public const string LogsFolderName = "logs";
    public const string LogFileName = "game.log";

    /// <param name="dataDirOverride">The <c>--data-dir</c> flag, or null.</param>
    public DataPaths(string? dataDirOverride = null)
        : this(dataDirOverride, Environment.GetEnvironmentVariable, HomeFolder())
    {
    }

    /// <summary>For tests and hosts that resolve the environment themselves.</summary>
    public DataPaths(string? dataDirOverride, Func<string, string?> getEnvironmentVariable, string homeFolder)
    {
        ArgumentNullException.ThrowIfNull(getEnvironmentVariable);
        Root = Path.GetFullPath(ResolveRoot(dataDirOverride, getEnvironmentVariable, homeFolder));
    }

    /// <summary>The data folder (absolute).</summary>
    public string Root { get; }

    public string SettingsFile => Path.Combine(Root, KeyValueStore.DefaultFileName);

    public string SavesFolder => Path.Combine(Root, SavesFolderName);

    public string LogsFolder => Path.Combine(Root, LogsFolderName);

    public string LogFile => Path.Combine(LogsFolder, LogFileName);

    /// <summary>Creates the data folder if needed and returns it.</summary>
    public string EnsureRoot() => Directory.CreateDirectory(Root).FullName;

    /// <summary>Creates the saves folder if needed and returns it.</summary>
    public string EnsureSavesFolder() => Directory.CreateDirectory(SavesFolder).FullName;

    /// <summary>Creates the logs folder if needed and returns it.</summary>
    public string EnsureLogsFolder() => Directory.CreateDirectory(LogsFolder).FullName;

    /// <summary>
    /// Makes a new, empty folder of this user's only (read, write and open by the owner alone)
    /// under the system's temporary folder, with a name no one could have guessed and planted a
    /// link at, and returns it.
    /// </summary>
    public static string CreatePrivateFolder(string prefix) => Directory.CreateTempSubdirectory(prefix).FullName;

    /// <summary>The path of a save file named from stored input; false (and an error logged) when the name is unsafe.</summary>
    public bool TryGetSavePath(string? name, out string path, ILogSink? log = null) =>
        SafePath.TryCombine(SavesFolder, name, out path, log);

    /// <exception cref="ArgumentException">The name is unsafe (see <see cref="SafePath.IsSafeName"/>).</exception>
    public string GetSavePath(string name) => SafePath.Combine(SavesFolder, name);

    private static string ResolveRoot(string? dataDirOverride, Func<string, string?> getEnv, string homeFolder)
    {
        if (!string.IsNullOrWhiteSpace(dataDirOverride))
        {
            return dataDirOverride;
        }

        // A relative XDG_DATA_HOME is invalid by the spec and must be ignored.
        string? xdg = getEnv("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathFullyQualified(xdg))
        {
            return Path.Combine(xdg, EngineInfo.GameName);
        }

        if (OperatingSystem.IsWindows())
        {
            string local = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
            if (!string.IsNullOrEmpty(local))
            {
                return Path.Combine(local, EngineInfo.GameName);
            }
        }

        if (string.IsNullOrEmpty(homeFolder))
        {
            throw new InvalidOperationException("no home folder and no --data-dir: cannot place the data folder");
        }

        return Path.Combine(homeFolder, ".local", "share", EngineInfo.GameName);
    }

    private static string HomeFolder()
    {
        string? home = Environment.GetEnvironmentVariable("HOME");
        return string.IsNullOrEmpty(home) ? Environment.GetFolderPath(Environment.SpecialFolder.UserProfile) : home;
    }
}
