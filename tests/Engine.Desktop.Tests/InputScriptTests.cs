/*
 * Checks the reader of timed input scripts, in which each line holds a time, an action and its
 * arguments. One test parses a script of mixed actions and walks through the sorted events by
 * index, so adding a line there shifts the indexes after it. The other feeds in bad lines and
 * checks the error text.
 */
using System.Numerics;

namespace BoltBarrage.Engine.Desktop.Tests;

public class InputScriptTests
{
    [Fact]
    public void Events_are_read_in_time_order_keeping_the_written_order_for_ties()
    {
        // The 1.2 line stands before the 0.5 line to force a sort, and two lines share 0.9 to show
        // that the sort is stable. The comment and the blank line yield no events.
        var script = InputScript.Parse("""
            # comment
            1.2 key Escape
            0.5 down 640 360

            0.7 move 700.5 360
            0.9 up
            0.9 up 10 20
            1.5 type ABC 123
            2.0 screenshot out/a.png
            2.5 key backspace
            3 quit
            """);

        var e = script.Events;
        Assert.Equal([0.5f, 0.7f, 0.9f, 0.9f, 1.2f, 1.5f, 2.0f, 2.5f, 3f], e.Select(x => x.Time));
        Assert.Equal(new Vector2(640f, 360f), e[0].Position);
        Assert.Equal(ScriptAction.Move, e[1].Action);
        Assert.Equal(700.5f, e[1].Position.X);
        Assert.True(float.IsNaN(e[2].Position.X), "an up without a point keeps the pointer where it is");
        Assert.Equal(new Vector2(10f, 20f), e[3].Position);
        // The Escape key arrives as a Back action, whereas backspace below arrives as a key code.
        Assert.Equal(ScriptAction.Back, e[4].Action);
        Assert.Equal("ABC 123", e[5].Text);
        Assert.Equal("out/a.png", e[6].Text);
        Assert.Equal(InputKeys.Backspace, e[7].Key);
        Assert.Equal(ScriptAction.Quit, e[8].Action);
        // The end time equals that of the last event.
        Assert.Equal(3f, script.EndTime);
    }

    [Theory]
    [InlineData("soon down 1 2", "line 2", "time")]
    [InlineData("-1 up", "line 2", "time")]
    [InlineData("1 down 5", "line 2", "X Y")]
    [InlineData("1 jump", "line 2", "unknown action")]
    [InlineData("1 key f13", "line 2", "unknown key")]
    [InlineData("1 screenshot", "line 2", "file name")]
    [InlineData("1 type", "line 2", "text")]
    public void A_bad_line_is_refused_with_its_number(string line, string where, string why)
    {
        var error = Assert.Throws<FormatException>(() => InputScript.Parse("0 up\n" + line, "clicks.txt"));

        Assert.Contains("clicks.txt " + where, error.Message, StringComparison.Ordinal);
        Assert.Contains(why, error.Message, StringComparison.Ordinal);
    }
}
