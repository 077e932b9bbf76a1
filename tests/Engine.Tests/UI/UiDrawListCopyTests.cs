using BoltBarrage.Engine.Rendering;
using BoltBarrage.Engine.Tests.Core;
using BoltBarrage.Engine.UI;

namespace BoltBarrage.Engine.Tests.UI;

public class UiDrawListCopyTests
{
    private static readonly UiRect sScreen = new(0f, 0f, 1280f, 720f);

    /// <summary>A small menu-like frame: a backdrop, a bar, a label, a clipped icon; <paramref name="change"/> varies one thing.</summary>
    private static UiDrawList Frame(string change = "")
    {
        var list = new UiDrawList();
        list.AddRect(sScreen, new UiColor(11, 16, 29));
        list.AddFill(new UiRect(10f, 10f, 200f, 20f), new UiColor(40, 200, 60), 4f, UiFillMethod.Horizontal, change == "fill" ? 0.51f : 0.5f, false);

        // A fresh string each frame with the same letters is the same picture.
        var label = change == "text" ? "Play!" : new string("Play".AsSpan());
        list.AddText(new UiRect(100f, 300f, 200f, 60f), label, 32f, new UiColor(255, 255, 255), change != "bold", UiTextAlign.Center, UiVerticalAlign.Middle, false, false);
        list.PushClip(new UiRect(0f, 600f, 1280f, 120f));
        list.AddIcon(new UiRect(change == "moved" ? 21f : 20f, 620f, 80f, 80f), UiIcons.Coin, new UiColor(255, 200, 0, change == "faded" ? (byte)254 : (byte)255));
        list.PopClip();
        if (change == "extra")
        {
            list.AddRect(new UiRect(0f, 0f, 5f, 5f), new UiColor(0, 0, 0, 0));
        }

        return list;
    }

    [Theory]
    [InlineData("", true)]
    [InlineData("fill", false)]
    [InlineData("text", false)]
    [InlineData("bold", false)]
    [InlineData("moved", false)]
    [InlineData("faded", false)]
    [InlineData("extra", false)]
    public void Only_a_frame_that_would_draw_the_same_picture_matches(string change, bool matches)
    {
        var copy = new UiDrawListCopy();
        Assert.False(copy.Matches(Frame()));
        copy.Keep(Frame());
        Assert.Equal(matches, copy.Matches(Frame(change)));

        // Keeping the changed frame makes it the one to match; forgetting matches nothing.
        copy.Keep(Frame(change));
        Assert.True(copy.Matches(Frame(change)));
        copy.Forget();
        Assert.False(copy.Matches(Frame(change)));
    }

    [Fact]
    public void A_frame_holding_a_3D_view_never_matches_since_its_camera_may_see_something_new()
    {
        using var host = TestHost.Create();
        var camera = new GameObject("View camera").AddComponent<Camera>();
        var list = Frame();
        list.AddSceneView(new UiRect(300f, 100f, 400f, 300f), camera, new UiColor(255, 255, 255));
        var copy = new UiDrawListCopy();
        copy.Keep(list);
        Assert.False(copy.Matches(list));

        // Once the view is gone the same screen can match again.
        copy.Keep(Frame());
        Assert.True(copy.Matches(Frame()));
    }
}
