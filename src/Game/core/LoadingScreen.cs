/*
 * Builds the loading overlay's widgets on the object that carries the Loading component and then
 * mirrors that component's state. OnCreated needs Loading to be there already, and hands it two
 * switch objects that Loading.Show turns on or off by loading type. After that, Loading calls
 * Follow whenever its opacity or input blocking is set, while OnLateUpdate just animates the dots.
 */
using System.Numerics;
using BoltBarrage.Engine;
using BoltBarrage.Engine.UI;

namespace BoltBarrage.Game;

/// <summary>
/// The look of the loading overlay: a dark veil above everything with the loading or connecting
/// layout and three pulsing dots, following the overlay's opacity and input blocking.
/// </summary>
public sealed class LoadingScreen : Component
{
    private const int DotCount = 3;

    /// <summary>
    /// Filled before mRoot is set, so a non-null mRoot means each slot holds a dot.
    /// </summary>
    private readonly UiImage[] mDots = new UiImage[DotCount];
    private Widget? mRoot;
    private UiGroup? mGroup;

    public Widget? Root => mRoot;

    protected override void OnCreated()
    {
        var overlay = GetComponent<Loading>();
        if (overlay is null)
        {
            Log.e("[LoadingScreen] No loading overlay on its object: the screen shows nothing");
            return;
        }

        mGroup = new UiGroup { Alpha = 0f, BlocksInput = false };
        var root = new UiImage
        {
            Id = "loading.overlay",
            Name = "LoadingOverlay",
            Color = new UiColor(6, 9, 18, 238),
            Group = mGroup,
            Active = false,
        };
        root.Stretch();

        var loading = root.Add(MakeLayout("loading.layout", "LOADING", "در حال بارگذاری"));
        var connecting = root.Add(MakeLayout("loading.connecting", "CONNECTING", "در حال اتصال"));

        // Three dots of 36 and two gaps of 28 take 164 of the 400 width; centred 90 below the
        // middle, the row spans 60 to 120 and clears the label, which ends at 20.
        var dots = root.Add(new UiHorizontalLayout { Name = "Dots", Spacing = 28f, ChildAlignment = UiAlignment.Center });
        dots.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 90f), new Vector2(400f, 60f));
        dots.Pivot = new Vector2(0.5f);
        for (var i = 0; i < DotCount; i++)
        {
            mDots[i] = dots.Add(new UiImage
            {
                Color = UiPalette.Accent,
                CornerRadius = 18f,
                Size = new Vector2(36f, 36f),
                RaycastTarget = false,
            });
        }

        var view = GameObject.AddComponent<UiView>();
        view.Layer = UiLayer.Overlay;
        view.View = root;
        mRoot = root;

        overlay.LoadingLayout = MakeSwitch("LoadingLayout", loading);
        overlay.ConectingLayout = MakeSwitch("ConectingLayout", connecting);
        // Loading pushes its state from its setters, so the current values are taken here instead
        // of waiting for the next change.
        Follow(overlay);
    }

    /// <summary>Takes the overlay's opacity and input blocking over.</summary>
    public void Follow(Loading loading)
    {
        ArgumentNullException.ThrowIfNull(loading);
        if (mRoot is null || mGroup is null)
        {
            return;
        }

        // Input blocking keeps the root active even at opacity 0: Show blocks before the first
        // fade step and Showing unblocks after the last.
        mRoot.Active = loading.Opacity > 0f || loading.BlocksInput;
        mGroup.Alpha = loading.Opacity;
        mGroup.BlocksInput = loading.BlocksInput;
    }

    protected override void OnLateUpdate()
    {
        if (mRoot is not { Active: true })
        {
            return;
        }

        // Each dot brightens in turn, a third of a second apart.
        var time = (float)(GameObject.Host ?? EngineHost.Current).Clock.RealTime;
        for (var i = 0; i < DotCount; i++)
        {
            var phase = (time * 3f) - (i * 0.9f);
            // The sine's argument is 6t - 1.8i, so a dot repeats about every 1.05 s and trails the
            // one before by 0.3 s, its opacity running from 0.35 to 1.
            mDots[i].Opacity = 0.35f + (0.65f * (0.5f + (0.5f * MathF.Sin(phase * 2f))));
        }
    }

    private static Widget MakeLayout(string id, string EnText, string FaText)
    {
        var layout = new Widget { Id = id, Name = id, Active = false };
        layout.Stretch();
        var label = layout.Add(new LanguageText(EnText, FaText)
        {
            FontSize = UiPalette.TitleSize,
            Bold = true,
            Color = UiPalette.Text,
            HorizontalAlignment = UiTextAlign.Center,
        });
        label.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, -30f), new Vector2(1400f, 100f));
        label.Pivot = new Vector2(0.5f);
        return layout;
    }

    /// <summary>
    /// Loading switches game objects, not widgets, so each layout gets a carrier whose WidgetSwitch
    /// targets it.
    /// </summary>
    private GameObject MakeSwitch(string name, Widget target)
    {
        var carrier = new GameObject(name);
        carrier.Transform.SetParent(Transform);
        var widgetSwitch = carrier.AddComponent<WidgetSwitch>();
        widgetSwitch.Target = target;
        carrier.SetActive(false);
        return carrier;
    }
}
