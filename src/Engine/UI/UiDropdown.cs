/*
 * A dropdown keeps a list of option strings, one chosen index and a caption with the chosen text.
 * The list view is built on the first Open and then reused: a blocker that catches presses holds a
 * panel, a scroll view and a column of option buttons. Opening adds the blocker to the canvas
 * overlay and closing removes it, so the blocker's parent is the record of whether the list is
 * open. A click on an option goes through Pick, which closes the list and then sets the value.
 * Changing the options closes the list, and the next Open refills the buttons.
 */
using System.Globalization;
using System.Numerics;

namespace BoltBarrage.Engine.UI;

/// <summary>
/// Shows the chosen option; a click opens the list in the canvas overlay, above windows. A click
/// on an option picks it, a press anywhere else closes the list without a change.
/// </summary>
public class UiDropdown : UiSelectable
{
    private readonly List<string> options = [];
    /// <summary>
    /// Buttons made so far, kept for reuse. The button at position i picks option i. Nothing is
    /// removed, so this can be longer than options.
    /// </summary>
    private readonly List<DropdownItem> items = [];
    /// <summary>
    /// Stays 0 while there are no options, although Value then reads -1. With options it is a valid
    /// index into them.
    /// </summary>
    private int value;
    private DropdownBlocker? blocker;
    private UiPanel? listPanel;
    private UiScrollView? listScroll;
    /// <summary>
    /// The Id the buttons' ids were last built from, so Open can tell when they need rebuilding.
    /// </summary>
    private string? itemIdPrefix;

    public UiDropdown()
    {
        Color = new UiColor(40, 46, 62);
        CornerRadius = 12f;
        Size = new Vector2(480f, 88f);
        Caption = Add(new UiText { Name = "Caption", FontSize = 40f, AutoShrink = true });
        Caption.Stretch(20f, 4f, 72f, 4f);
        Arrow = Add(new UiImage { Name = "Arrow", Icon = UiIcons.ChevronDown, RaycastTarget = false });
        Arrow.Place(new Vector2(1f, 0.5f), new Vector2(-16f, 0f), new Vector2(40f, 40f));
    }

    public UiText Caption { get; }

    public UiImage Arrow { get; }

    public IReadOnlyList<string> Options => options;

    public event Action<int>? OnValueChanged;

    /// <summary>Index of the chosen option; -1 while there are no options.</summary>
    public int Value
    {
        get => options.Count == 0 ? -1 : value;
        set => SetValue(value, notify: true);
    }

    public bool IsOpen => blocker?.Parent != null;

    public float ItemHeight { get; set; } = 80f;

    /// <summary>Longer lists scroll.</summary>
    public float MaxListHeight { get; set; } = 480f;

    public float ItemFontSize { get; set; } = 36f;

    public UiColor ListColor { get; set; } = new(28, 32, 46, 250);

    public UiColor ItemColor { get; set; } = new(40, 46, 62);

    public UiColor SelectedItemColor { get; set; } = new(70, 110, 180);

    public UiColor ItemTextColor { get; set; } = UiColor.White;

    /// <summary>The option buttons of the open (or last opened) list, for tests and tutorial highlights.</summary>
    public UiButton? GetListItem(int index) => (uint)index < (uint)items.Count && index < options.Count ? items[index] : null;

    public void SetOptions(IEnumerable<string> newOptions)
    {
        ArgumentNullException.ThrowIfNull(newOptions);
        options.Clear();
        options.AddRange(newOptions);
        AfterOptionsChanged();
    }

    public void AddOption(string option)
    {
        ArgumentNullException.ThrowIfNull(option);
        options.Add(option);
        AfterOptionsChanged();
    }

    public void ClearOptions()
    {
        options.Clear();
        AfterOptionsChanged();
    }

    public void SetValueWithoutNotify(int index) => SetValue(index, notify: false);

    public void Open()
    {
        // The list lives in the canvas overlay, so a dropdown outside a canvas cannot open.
        if (IsOpen || Canvas == null || options.Count == 0)
        {
            return;
        }

        EnsureList();
        for (int i = 0; i < options.Count; i++)
        {
            // Each pass adds the one button that is missing, so a new button's fixed index equals
            // its position in items.
            if (i == items.Count)
            {
                items.Add(listScroll!.Content.Add(new DropdownItem(this, i)));
            }

            var item = items[i];
            item.Active = true;
            item.Label.Text = options[i];
            item.Label.FontSize = ItemFontSize;
            item.Label.Color = ItemTextColor;
            item.Color = i == value ? SelectedItemColor : ItemColor;
            // The width of 0 does not matter: the column has ControlChildWidth on and sets it. The
            // height is taken from here.
            item.Size = new Vector2(0f, ItemHeight);
            // The ids are built only for new buttons or when Id is another string object, so
            // reopening creates no id strings. An Id of "size" gives "size.option2" for the third
            // option.
            if (!ReferenceEquals(itemIdPrefix, Id) || item.Id == null)
            {
                item.Id = Id == null ? null : string.Concat(Id, ".option", i.ToString(CultureInfo.InvariantCulture));
            }
        }

        itemIdPrefix = Id;

        // After five options shrink to three, buttons 3 and 4 are left over. The column skips
        // inactive children, so they take no space.
        for (int i = options.Count; i < items.Count; i++)
        {
            items[i].Active = false;
        }

        listPanel!.Color = ListColor;
        listScroll!.ScrollOffset = Vector2.Zero;
        Canvas.Overlay.Add(blocker!);
        // Placed at once, not left to the next Tick, because the dropdown may have moved since the
        // list was last open.
        PositionList();
    }

    public void Close() => blocker?.RemoveFromParent();

    protected internal override void OnPointerUp(Vector2 point, bool click)
    {
        if (click)
        {
            Open();
        }
    }

    protected internal override bool NeedsTick => true;

    protected internal override void Tick(float unscaledDeltaTime)
    {
        if (IsOpen)
        {
            // Follow the dropdown if its screen moves (a scrolling list, a window popping in).
            PositionList();
        }
    }

    /// <summary>
    /// The blocker is a child of the overlay, not of this widget, so it would stay on the old
    /// canvas if it were not removed here.
    /// </summary>
    protected internal override void OnCanvasChanged(UiCanvas? previous) => Close();

    protected override void OnMirrorInRightToLeftChanged()
    {
        Caption.MirrorInRightToLeft = MirrorInRightToLeft;
        Arrow.MirrorInRightToLeft = MirrorInRightToLeft;
    }

    internal void Pick(int index)
    {
        // Closed before the value changes, so OnValueChanged handlers already see IsOpen as false
        // and can change the options or reopen the list.
        Close();
        SetValue(index, notify: true);
    }

    private void AfterOptionsChanged()
    {
        Close();
        // The index is kept, not the option's text: with index 4 and three new options, the last
        // one (2) becomes chosen, and no event is raised. The inner Max keeps the upper bound at 0
        // for an empty list, since Math.Clamp throws when the maximum is below the minimum.
        value = Math.Clamp(value, 0, Math.Max(0, options.Count - 1));
        Caption.Text = options.Count == 0 ? string.Empty : options[value];
    }

    private void SetValue(int index, bool notify)
    {
        // With no options there is nothing to choose, so the index is dropped, not remembered for
        // options added later.
        if (options.Count == 0)
        {
            return;
        }

        // An index out of range picks the nearest end: -1 gives the first option.
        index = Math.Clamp(index, 0, options.Count - 1);
        Caption.Text = options[index];
        if (index == value)
        {
            return;
        }

        value = index;
        if (notify)
        {
            OnValueChanged?.Invoke(index);
        }
    }

    /// <summary>
    /// Builds the blocker and everything under it once. Later calls return early, so listPanel and
    /// listScroll are set whenever blocker is.
    /// </summary>
    private void EnsureList()
    {
        if (blocker != null)
        {
            return;
        }

        blocker = new DropdownBlocker(this) { Name = "DropdownBlocker" };
        blocker.Stretch();
        listPanel = blocker.Add(new UiPanel { Name = "DropdownList", CornerRadius = 12f });
        listPanel.SetAnchor(0f, 0f);
        listScroll = listPanel.Add(new UiScrollView { Name = "DropdownScroll" });
        listScroll.Stretch(4f, 4f, 4f, 4f);
        listScroll.Content = new UiVerticalLayout { Name = "DropdownItems", ControlChildWidth = true, FitContentHeight = true };
    }

    private void PositionList()
    {
        var canvas = Canvas;
        if (canvas == null || listPanel == null)
        {
            return;
        }

        var r = Rect;
        // The 8 makes up for the scroll view's inset of 4 at the top and bottom. Three options of
        // 80 give 248; six would give 488 and are capped at the default 480, so they scroll.
        float height = MathF.Min((options.Count * ItemHeight) + 8f, MaxListHeight);
        float y = r.Bottom;
        // The list goes above only when it would pass the canvas bottom and fits above. On a
        // canvas 1080 high, a dropdown from 900 to 988 with a list of 248 would end at 1236, so
        // the list starts at 652. If neither side has room it stays below.
        if (y + height > canvas.CanvasSize.Y && r.Y - height >= 0f)
        {
            y = r.Y - height;
        }

        listPanel.AnchoredPosition = new Vector2(r.X, y);
        listPanel.Size = new Vector2(r.Width, height);
    }

    /// <summary>Covers the canvas under the open list: a press on it closes the list.</summary>
    private sealed class DropdownBlocker : Widget
    {
        private readonly UiDropdown owner;

        public DropdownBlocker(UiDropdown owner)
        {
            this.owner = owner;
            RaycastTarget = true;
        }

        protected internal override bool HandlesPress => true;

        protected internal override void OnPointerDown(Vector2 point) => owner.Close();
    }

    /// <summary>
    /// An option button that knows only its index. The text and colours are filled in by Open, so
    /// the same button can show another option text later.
    /// </summary>
    private sealed class DropdownItem : UiButton
    {
        private readonly UiDropdown owner;
        private readonly int index;

        public DropdownItem(UiDropdown owner, int index)
        {
            this.owner = owner;
            this.index = index;
            Label = AddLabel(string.Empty);
            Label.HorizontalAlignment = UiTextAlign.Start;
        }

        public UiText Label { get; }

        protected override void Clicked() => owner.Pick(index);
    }
}
