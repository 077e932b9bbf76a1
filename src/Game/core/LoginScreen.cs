/*
 * Builds the start-up screen's widgets in OnCreated and wires them into the LoginManager found on
 * the same object, which has to be there first. The bar and the version label are passed through
 * sinks and the two logos through switch objects, so LoginManager drives them without knowing the
 * widgets. Its OnStart writes the version and picks the logo, and its loading routine moves the
 * bar.
 */
using System.Numerics;
using BoltBarrage.Engine;
using BoltBarrage.Engine.UI;

namespace BoltBarrage.Game;

/// <summary>
/// The look of the start-up screen: the backdrop, a logo per language, the loading bar and the
/// version. It hands its bar, version label and logos to the login manager on the same object,
/// which drives them.
/// </summary>
public sealed class LoginScreen : Component
{
    public const string EnglishTitle = "BOLT BARRAGE";
    public const string PersianTitle = "بارانتیر";

    /// <summary>
    /// Null until OnCreated has built the screen, and still null after it when no login manager was
    /// found.
    /// </summary>
    public UiProgressBar? Bar { get; private set; }

    public UiText? VersionLabel { get; private set; }

    protected override void OnCreated()
    {
        var login = GetComponent<LoginManager>();
        if (login is null)
        {
            Log.e("[LoginScreen] No login manager on its object: the screen shows nothing");
            return;
        }

        // The direction is read once, while the screen is built; a later language change updates
        // the LanguageText label but not this setting.
        Interface.Canvas.RightToLeft = GameServices.IsPersian;
        var root = new Widget { Name = "LoginScreen" };
        root.Stretch();
        root.Add(UiPalette.MakeBackdrop());

        var bar = root.Add(new UiProgressBar
        {
            Id = "login.progress",
            Color = new UiColor(8, 12, 22, 230),
            CornerRadius = 18f,
            OutlineColor = UiPalette.PanelEdge,
            OutlineWidth = 2f,
            FillColor = UiPalette.Accent,
            MirrorInRightToLeft = true,
        });
        bar.Fill.CornerRadius = 14f;
        bar.Place(new Vector2(0.5f, 1f), new Vector2(0f, -170f), new Vector2(1100f, 40f));
        bar.Pivot = new Vector2(0.5f, 1f);

        var loadingLabel = root.Add(new LanguageText("LOADING", "در حال بارگذاری")
        {
            FontSize = UiPalette.SmallSize,
            Bold = true,
            Color = UiPalette.TextMuted,
            HorizontalAlignment = UiTextAlign.Center,
        });
        // Offsets are measured up from the bottom edge: the bar covers 170 to 210, so a label
        // starting at 226 sits 16 above it.
        loadingLabel.Place(new Vector2(0.5f, 1f), new Vector2(0f, -226f), new Vector2(1100f, 50f));
        loadingLabel.Pivot = new Vector2(0.5f, 1f);

        // Empty until LoginManager.OnStart writes "Ver " and the version; the fixed left-to-right
        // direction keeps that text in order on a Persian screen.
        var version = root.Add(new UiText
        {
            Id = "login.version",
            FontSize = UiPalette.SmallSize,
            Color = UiPalette.TextMuted,
            HorizontalAlignment = UiTextAlign.End,
            Direction = UiTextDirection.LeftToRight,
            MirrorInRightToLeft = true,
        });
        version.Place(new Vector2(1f, 1f), new Vector2(-48f, -40f), new Vector2(420f, 50f));

        var english = root.Add(MakeLogo("login.logo.en", EnglishTitle, UiIcons.Energy, iconFirst: true));
        var persian = root.Add(MakeLogo("login.logo.fa", PersianTitle, UiIcons.Energy, iconFirst: false));

        var view = GameObject.AddComponent<UiView>();
        view.View = root;

        // LoginManager skips a target that is null, and it writes the version and logo state once,
        // in OnStart, so these must be set before that runs.
        login.LoadingSlider = new ProgressBarSink(bar);
        login.VersionText = new TextSink(version);
        login.EnLogo = MakeSwitch("EnLogo", english);
        login.FaLogo = MakeSwitch("FaLogo", persian);
        Bar = bar;
        VersionLabel = version;
    }

    /// <summary>The logo: a glowing bolt badge beside the bold title, the badge leading the reading direction.</summary>
    internal static Widget MakeLogo(string id, string title, string icon, bool iconFirst)
    {
        var logo = new UiHorizontalLayout
        {
            Id = id,
            Spacing = 40f,
            ChildAlignment = UiAlignment.Center,
        };
        logo.Place(new Vector2(0.5f, 0.42f), Vector2.Zero, new Vector2(1700f, 300f));
        logo.Pivot = new Vector2(0.5f);

        // The corner radius of 110 is half the side of 220, which makes the badge a circle.
        var badge = new UiImage
        {
            Name = "Badge",
            Color = UiPalette.PanelRaised,
            CornerRadius = 110f,
            OutlineColor = UiPalette.Accent,
            OutlineWidth = 8f,
            Size = new Vector2(220f, 220f),
            RaycastTarget = false,
        };
        var bolt = badge.Add(new UiImage { Icon = icon, Color = UiPalette.Accent, RaycastTarget = false });
        bolt.Stretch(36f, 36f, 36f, 36f);

        // FitContentWidth takes the width from the title, hence the 0; the height of 220 matches
        // the badge.
        var text = new UiText(title)
        {
            Name = "Title",
            FontSize = UiPalette.LogoSize,
            Bold = true,
            Color = UiPalette.Text,
            HorizontalAlignment = UiTextAlign.Center,
            FitContentWidth = true,
            Size = new Vector2(0f, 220f),
        };

        // The order of the Add calls decides the side: the Persian logo adds its badge last, so
        // that it stands on the right, where reading starts.
        if (iconFirst)
        {
            logo.Add(badge);
            logo.Add(text);
        }
        else
        {
            logo.Add(text);
            logo.Add(badge);
        }

        return logo;
    }

    /// <summary>
    /// The carrier is not switched off here, unlike those of the loading overlay;
    /// LoginManager.OnStart sets both logos from the language, one on and the other off.
    /// </summary>
    private GameObject MakeSwitch(string name, Widget target)
    {
        var carrier = new GameObject(name);
        carrier.Transform.SetParent(Transform);
        carrier.AddComponent<WidgetSwitch>().Target = target;
        return carrier;
    }
}
