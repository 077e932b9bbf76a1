/*
 * Compares incremental layout with whole layout on random widget trees. One seeded generator
 * builds the tree and then drives forty rounds of small random changes. After each round
 * EnsureLayout settles the pending changes, the visible rectangles are copied, and Layout
 * recomputes the whole canvas for comparison. The tree carries over between rounds, so later
 * rounds start from an accumulated state.
 */
using System.Numerics;
using BoltBarrage.Engine.UI;

namespace BoltBarrage.Engine.Tests.UI;

/// <summary>Laying out only what changed ends where a whole layout would.</summary>
public class UiLayoutQueueTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Changed_subtrees_laid_out_alone_match_a_whole_layout(int seed)
    {
        // A fixed seed makes a failing tree and its changes repeatable.
        var random = new Random(seed);
        var canvas = new UiCanvas(1280, 720);
        var widgets = new List<Widget> { canvas.Root };

        // Plain widgets, vertical lists that place and size their children, and texts that size
        // themselves by their content, nested at random.
        for (var i = 0; i < 120; i++)
        {
            var parent = widgets[random.Next(widgets.Count)];
            Widget child = random.Next(5) switch
            {
                0 => new UiVerticalLayout { Spacing = random.Next(8), FitContentHeight = random.Next(2) == 0 },
                1 => new UiText("x" + i) { FitContentWidth = random.Next(2) == 0 },
                _ => new Widget(),
            };
            child.AnchorMin = new Vector2(random.NextSingle(), random.NextSingle());
            // Taking the larger component on each axis keeps AnchorMax at or above AnchorMin, so
            // no anchor span is negative.
            child.AnchorMax = Vector2.Max(child.AnchorMin, new Vector2(random.NextSingle(), random.NextSingle()));
            child.Size = new Vector2(random.Next(10, 200), random.Next(10, 200));
            parent.Add(child);
            widgets.Add(child);
        }

        canvas.Layout();
        for (var round = 0; round < 40; round++)
        {
            for (var change = random.Next(1, 6); change > 0; change--)
            {
                // Starting at index 1 leaves the canvas root unchanged.
                var w = widgets[random.Next(1, widgets.Count)];
                switch (random.Next(6))
                {
                    case 0: w.AnchoredPosition = new Vector2(random.Next(-50, 50), random.Next(-50, 50)); break;
                    case 1: w.Size = new Vector2(random.Next(10, 300), random.Next(10, 300)); break;
                    case 2: w.Active = !w.Active; break;
                    case 3: w.Scale = 0.5f + random.NextSingle(); break;
                    case 4: w.Pivot = new Vector2(random.NextSingle(), random.NextSingle()); break;
                    // The guard lets this case match a text alone; for other widgets the draw
                    // changes nothing.
                    case 5 when w is UiText text: text.Text = new string('y', random.Next(1, 30)); break;
                }
            }

            canvas.EnsureLayout();
            Assert.False(canvas.IsLayoutDirty);
            var shown = widgets.Where(static w => w.IsActiveInHierarchy).ToList();
            // ToList copies the rectangles now. A lazy query would read them after Layout below
            // and compare the whole layout with itself.
            var rects = shown.Select(static w => w.Rect).ToList();
            canvas.Layout();
            for (var i = 0; i < shown.Count; i++)
            {
                Assert.True(rects[i] == shown[i].Rect, $"round {round}, {shown[i].GetType().Name} #{widgets.IndexOf(shown[i])}: {rects[i]} laid out alone, {shown[i].Rect} in a whole layout");
            }
        }
    }
}
