/*
 * Builds a fixed list of credits once, in the constructor: a title, a rule, then one centred text
 * per entry of Lines, each placed below the last by a running y. The Heading flag decides an
 * entry's size, weight, colour and the gap above it. Opening and closing come from UIWindow.
 */
using System.Numerics;
using BoltBarrage.Engine.UI;

namespace BoltBarrage.Game;

/// <summary>Who made the game, and the licence of the fonts it draws its text with. It only opens and closes.</summary>
public sealed class UICreditWindow : UIWindow
{
    // Role, then the names, in both languages; the font lines carry their licence as it must be shown.
    private static readonly (string En, string Fa, bool Heading)[] Lines =
    [
        ("GAME DESIGN AND PROGRAMMING", "طراحی و برنامه‌نویسی", true),
        ("The Bolt Barrage team", "تیم بولت باراژ", false),
        ("SOUND AND MUSIC", "صدا و موسیقی", true),
        ("Made in the game from oscillators and noise", "ساخته‌شده در خود بازی", false),
        ("FONTS", "قلم‌ها", true),
        ("Vazirmatn, copyright 2015 The Vazirmatn Project Authors", "وزیرمتن، حق نشر ۲۰۱۵ سازندگان پروژه‌ی وزیرمتن", false),
        ("Noto Emoji, copyright 2013 Google LLC", "نوتو ایموجی، حق نشر ۲۰۱۳ گوگل", false),
        ("Both under the SIL Open Font License 1.1 (scripts.sil.org/OFL)", "هر دو با مجوز SIL Open Font License 1.1", false),
        ("THANKS FOR PLAYING!", "از بازی شما سپاسگزاریم!", true),
    ];

    public UICreditWindow()
    {
        Id = "credits.window";
        Size = new Vector2(1400f, 960f);
        Add(MenuStyle.Label("CREDITS", "سازندگان", UiPalette.TitleSize, bold: true)
            .At(0.5f, 0f, new Vector2(0f, 80f), new Vector2(900f, 100f))).Id = "credits.title";
        AddCloseButton("credits.close");
        Add(new UiImage { Name = "Rule", Color = UiPalette.PanelEdge, RaycastTarget = false }
            .At(0.5f, 0f, new Vector2(0f, 150f), new Vector2(1240f, 3f)));

        // Top edge of the next row, measured from the window's top. The last heading lands at 836
        // and ends at 900 in a window 960 high; one more plain row would run from 908 to 972, past
        // the edge.
        var y = 200f;
        for (var i = 0; i < Lines.Length; i++)
        {
            var (en, fa, heading) = Lines[i];
            // A heading gets 20 more above it to part the groups; the first needs none, as it
            // starts the list.
            if (heading && i > 0)
            {
                y += 20f;
            }

            var line = Add(new LanguageText(en, fa)
            {
                Id = "credits.line." + i.ToString(System.Globalization.CultureInfo.InvariantCulture),
                FontSize = heading ? UiPalette.BodySize : UiPalette.SmallSize,
                Bold = heading,
                Color = heading ? UiPalette.Accent : UiPalette.Text,
                HorizontalAlignment = UiTextAlign.Center,
                AutoShrink = true,
            });
            line.Place(new Vector2(0.5f, 0f), new Vector2(0f, y), new Vector2(1260f, 64f));
            // With the pivot on its top edge, a row hangs down from y instead of being centred on
            // it.
            line.Pivot = new Vector2(0.5f, 0f);
            y += 72f;
        }
    }
}
