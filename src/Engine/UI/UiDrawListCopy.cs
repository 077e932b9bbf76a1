using System.Numerics;

namespace BoltBarrage.Engine.UI;

/// <summary>
/// The commands of a frame already drawn, kept to tell whether the next frame would draw exactly
/// the same picture: a window that sees no change can keep showing what it has instead of filling
/// every pixel again. A list with a 3D view never matches (what its camera sees is not in the
/// list). Reuses its storage; once it has grown to the busiest screen it allocates nothing.
/// </summary>
public sealed class UiDrawListCopy
{
    private UiDrawCommand[] mCommands = new UiDrawCommand[256];
    private int mCount;
    private float mScale;
    private Vector2 mCanvasSize;
    private int mCoverIndex = -1;
    private bool mHasLiveView;

    /// <summary>False until something is kept, and after <see cref="Forget"/>.</summary>
    public bool HasCopy { get; private set; }

    /// <summary>Keeps <paramref name="list"/>'s commands as they are now.</summary>
    public void Keep(UiDrawList list)
    {
        ArgumentNullException.ThrowIfNull(list);
        var commands = list.Commands;
        if (mCommands.Length < commands.Length)
        {
            mCommands = new UiDrawCommand[Math.Max(commands.Length, mCommands.Length * 2)];
        }

        // Drop what the longer list before held, so old strings and pictures are not kept alive.
        if (mCount > commands.Length)
        {
            Array.Clear(mCommands, commands.Length, mCount - commands.Length);
        }

        mHasLiveView = false;
        for (var i = 0; i < commands.Length; i++)
        {
            mCommands[i] = commands[i];
            mHasLiveView |= commands[i].Kind == UiDrawCommandKind.SceneView;
        }

        mCount = commands.Length;
        mScale = list.Scale;
        mCanvasSize = list.CanvasSize;
        mCoverIndex = list.CoverIndex;
        HasCopy = true;
    }

    public void Forget()
    {
        Array.Clear(mCommands, 0, mCount);
        mCount = 0;
        HasCopy = false;
    }

    /// <summary>True when <paramref name="list"/> would draw the same as the kept commands.</summary>
    public bool Matches(UiDrawList list)
    {
        ArgumentNullException.ThrowIfNull(list);
        var commands = list.Commands;
        if (!HasCopy || mHasLiveView || commands.Length != mCount || list.Scale != mScale
            || list.CanvasSize != mCanvasSize || list.CoverIndex != mCoverIndex)
        {
            return false;
        }

        for (var i = commands.Length - 1; i >= 0; i--)
        {
            if (!Same(in commands[i], in mCommands[i]))
            {
                return false;
            }
        }

        return true;
    }

    private static bool Same(in UiDrawCommand a, in UiDrawCommand b) =>
        a.Kind == b.Kind
        && a.Rect == b.Rect
        && a.Color == b.Color
        && a.CornerRadius == b.CornerRadius
        && a.OutlineColor == b.OutlineColor
        && a.OutlineWidth == b.OutlineWidth
        && a.Mirrored == b.Mirrored
        && a.FontSize == b.FontSize
        && a.Bold == b.Bold
        && a.HorizontalAlignment == b.HorizontalAlignment
        && a.VerticalAlignment == b.VerticalAlignment
        && a.Wrap == b.Wrap
        && a.RightToLeft == b.RightToLeft
        && a.FillMethod == b.FillMethod
        && a.FillAmount == b.FillAmount
        && a.FillReversed == b.FillReversed
        && a.ClipActive == b.ClipActive
        && ReferenceEquals(a.Picture, b.Picture)
        && ReferenceEquals(a.Camera, b.Camera)
        && string.Equals(a.Icon, b.Icon, StringComparison.Ordinal)
        && string.Equals(a.Text, b.Text, StringComparison.Ordinal);
}
