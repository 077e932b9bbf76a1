using BoltBarrage.Engine.UI;

namespace BoltBarrage.Engine.Tests.UI;

public class UiSiblingOrderTests
{
    private static (Widget Parent, Widget[] Children) Row(int count)
    {
        var parent = new Widget();
        var children = new Widget[count];
        for (var i = 0; i < count; i++)
        {
            children[i] = parent.Add(new Widget { Name = i.ToString(System.Globalization.CultureInfo.InvariantCulture) });
        }

        return (parent, children);
    }

    private static string Order(Widget parent) => string.Join(",", parent.Children.Select(c => c.Name));

    [Theory]
    [InlineData(new[] { 2 })]              // one from the middle
    [InlineData(new[] { 5 })]              // already last: nothing moves
    [InlineData(new[] { 0, 3, 1 })]        // several, in the order given
    [InlineData(new[] { 4, 5 })]           // the tail in its own order
    [InlineData(new[] { 5, 4 })]           // the tail swapped
    [InlineData(new[] { 1, 1, 0 })]        // a repeat counts at its first mention
    [InlineData(new[] { 0, 1, 2, 3, 4, 5 })]
    public void Bringing_children_to_the_front_together_orders_them_as_one_at_a_time_would(int[] raised)
    {
        var (oneByOne, a) = Row(6);
        var seen = new HashSet<int>();
        foreach (var index in raised)
        {
            if (seen.Add(index))
            {
                a[index].SetAsLastSibling();
            }
        }

        var (together, b) = Row(6);
        together.BringToFront(raised.Select(i => b[i]).ToList());

        Assert.Equal(Order(oneByOne), Order(together));
        Assert.All(b, child => Assert.Same(together, child.Parent));
    }

    [Fact]
    public void Widgets_of_another_parent_are_passed_over_and_moving_in_place_keeps_the_order()
    {
        var (parent, children) = Row(4);
        var (other, strangers) = Row(2);
        parent.BringToFront([strangers[0], children[1]]);
        Assert.Equal("0,2,3,1", Order(parent));
        Assert.Equal("0,1", Order(other));

        // Insert at a child's own index, or at the end for the last one, leaves it where it is.
        parent.Insert(1, children[2]);
        children[1].SetAsLastSibling();
        Assert.Equal("0,2,3,1", Order(parent));
        Assert.Equal(3, children[1].SiblingIndex);
    }
}
