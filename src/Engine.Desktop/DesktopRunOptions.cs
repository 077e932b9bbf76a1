namespace BoltBarrage.Engine.Desktop;

/// <summary>How the window runs: its size, what to record and when to stop.</summary>
public sealed class DesktopRunOptions
{
    public const float FixedStepSeconds = 1f / 60f;

    public int Width { get; init; } = 1280;

    public int Height { get; init; } = 720;

    public string Title { get; init; } = "Bolt Barrage";

    public int Seed { get; init; } = 12345;

    /// <summary>Stop after this many frames (null: run until closed, quit or done with the script).</summary>
    public int? MaxFrames { get; init; }

    /// <summary>Save a PNG of the window here after <see cref="ScreenshotAfterSeconds"/>, then end.</summary>
    public string? ScreenshotPath { get; init; }

    public float ScreenshotAfterSeconds { get; init; } = 1f;

    public InputScript? Script { get; init; }

    /// <summary>
    /// Advance the game by exactly 1/60 s per frame whatever the real frame took, so recorded runs
    /// look the same every time. On by default when recording (a screenshot, a script or a frame count).
    /// </summary>
    public bool? FixedStep { get; init; }

    public bool Instancing { get; init; } = true;

    public bool VSync { get; init; } = true;

    /// <summary>Hold the frames to the host's frame cap where vertical sync does not (off only for timing runs).</summary>
    public bool CapFrames { get; init; } = true;

    /// <summary>When set, blocks of game frames take turns with blocks of a bare loop drawing the last frame's shapes, all timed.</summary>
    public BareReplay? Replay { get; init; }

    /// <summary>Drawn after the 3D pass, in order (the interface goes here).</summary>
    public IReadOnlyList<IOverlayRenderer> Overlays { get; init; } = [];

    internal bool Recording => ScreenshotPath != null || Script != null || MaxFrames != null;

    internal bool UseFixedStep => FixedStep ?? Recording;
}
