namespace BoltBarrage.Engine.Rendering;

/// <summary>
/// How many frames a second the window may draw when the display's vertical sync does not hold it
/// back (a display that ignores it, or a software renderer), so an idle menu does not spin flat out
/// on several cores. The game sets the cap from the player's settings; the window reads it every
/// frame.
/// </summary>
public sealed class FramePacing
{
    public const int DefaultCap = 60;

    /// <summary>The lowest cap a setting may ask for; 0 means no cap at all.</summary>
    public const int LowestCap = 15;

    public const int HighestCap = 1000;

    private int mCap = DefaultCap;

    /// <summary>The host's pacing, made on first use.</summary>
    public static FramePacing Of(EngineHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        var pacing = host.GetService<FramePacing>();
        if (pacing == null)
        {
            pacing = new FramePacing();
            host.SetService(pacing);
        }

        return pacing;
    }

    /// <summary>Frames a second at most, or 0 for none; other values are refused.</summary>
    public int Cap
    {
        get => mCap;
        set
        {
            if (!IsValid(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, $"a frame cap is 0 (none) or {LowestCap} to {HighestCap}");
            }

            mCap = value;
        }
    }

    public static bool IsValid(int cap) => cap == 0 || (cap >= LowestCap && cap <= HighestCap);
}
