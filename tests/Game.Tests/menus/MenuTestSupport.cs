using System.Numerics;
using System.Reflection;
using BoltBarrage.Engine;
using BoltBarrage.Engine.Storage;
using BoltBarrage.Engine.Time;
using BoltBarrage.Engine.UI;

namespace BoltBarrage.Game.Tests.menus;

/// <summary>A battle's reward as the battle will hand it over: a bag of rewards.</summary>
internal sealed class FakeBattleReward(params Reward[] rewards) : IGameReward, IClaimableReward
{
    public int Claims { get; private set; }

    public RewardsBag ClaimReward()
    {
        Claims++;
        return new RewardsBag([.. rewards]);
    }
}

/// <summary>The standard game booted headless on a data folder of its own, with a stored language.</summary>
internal sealed class MenuGame : IDisposable
{
    public const float Frame = 1f / 60f;

    private readonly bool mOwnsFolder;

    /// <param name="services">The text of a services.json for the data folder (the build's market), if any.</param>
    public MenuGame(Language language = Language.En, string? folder = null, string? services = null)
    {
        mOwnsFolder = folder is null;
        Folder = folder ?? Directory.CreateTempSubdirectory("bb-menu-").FullName;
        if (services is not null)
        {
            File.WriteAllText(Path.Combine(Folder, ServicesSettings.FileName), services);
        }

        Host = new EngineHost(new EngineHostOptions
        {
            WallClock = new ManualWallClock(new DateTime(2026, 3, 1, 10, 0, 0, DateTimeKind.Local)),
            MonotonicClock = new ManualMonotonicClock(),
            RethrowExceptions = true,
        });
        var paths = new DataPaths(Folder);
        paths.EnsureRoot();
        var store = new KeyValueStore(paths);
        if (folder is null)
        {
            // A player who chose the language earlier.
            store.SetInt(Setting.SettingSetKey, 1);
            store.SetInt(Setting.LanguageKey, (int)language);
            store.Save();
        }

        // The first-visit tutorial would take this test's taps and hold its clock.
        TutorialManager.PhasesEnabled = false;
        StandardGame.Install(Host, paths);
    }

    public string Folder { get; }

    public EngineHost Host { get; }

    public UiCanvas Canvas => Interface.Canvas;

    public MUIManager Menu => MUIManager.Instance!;

    public EnergyManager Energy => EnergyManager.Instance;

    public PerkSlotManager Slots => PerkSlotManager.Instance!;

    public GameManager Manager => GameManager.Instance!;

    /// <summary>Runs until a menu other than <paramref name="previous"/> is open and its opening routine has bound its handlers.</summary>
    public MUIManager RunToMenu(MUIManager? previous = null)
    {
        Assert.True(Host.RunUntil(
            () => Scenes.MainMenu.IsActive() && MUIManager.Instance is { HandlersBound: true } menu && menu != previous,
            10f));
        return Menu;
    }

    /// <summary>Runs until the loading overlay has faded and lets the pointer through again.</summary>
    public void RunUntilInputFree() => Assert.True(Host.RunUntil(() => !Loading.Instance.BlocksInput, 3f));

    public void Seconds(float seconds) => Host.RunFrames((int)MathF.Ceiling(seconds / Frame));

    public T Find<T>(string id)
        where T : Widget => Assert.IsAssignableFrom<T>(Canvas.FindById(id));

    public Widget Find(string id) => Find<Widget>(id);

    public string Text(string id) => Find<UiText>(id).Text;

    public static bool Shown(Widget widget) => widget.Canvas is not null && widget.IsActiveInHierarchy;

    /// <summary>Presses and releases the pointer over the middle of the widget, as a finger would.</summary>
    public void Click(string id) => Click(Find(id));

    public void Click(Widget widget)
    {
        Canvas.EnsureLayout();
        Assert.True(Shown(widget), widget + " is not on screen");
        var centre = widget.Rect.Center * Canvas.Scale;
        var screen = new Vector2(centre.X, Host.Screen.Height - centre.Y);
        Host.Input.SetPointer(true, screen);
        Host.Frame(Frame);
        Host.Input.SetPointer(false, screen);
        Host.Frame(Frame);
    }

    /// <summary>Claims every level-up window that shows, one after another, until none waits.</summary>
    public void ClaimLevelUps()
    {
        for (var guard = 0; guard < 50 && Menu.LevelUpWindow.IsOpen; guard++)
        {
            var window = Menu.LevelUpWindow;
            Assert.True(Host.RunUntil(() => window.ClaimButtom.IsActiveInHierarchy, 5f));
            window.ClaimButtom.Press();
            Assert.True(Host.RunUntil(() => !window.IsOpen || !window.isClaimed, 10f));
            Host.RunFrames(2);
        }
    }

    /// <summary>Every snapshot written from now on.</summary>
    public List<DataSnapshot> CountSaves()
    {
        var saves = new List<DataSnapshot>();
        GameManager.DataStore!.OnSaved += saves.Add;
        return saves;
    }

    public void Dispose()
    {
        Host.Dispose();
        if (mOwnsFolder)
        {
            try
            {
                Directory.Delete(Folder, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    /// <summary>The objects whose handlers an event holds: a class-wide one by type, an instance one by its owner.</summary>
    public static object?[] Listeners(object typeOrOwner, string eventName)
    {
        var type = typeOrOwner as Type ?? typeOrOwner.GetType();
        var owner = typeOrOwner is Type ? null : typeOrOwner;
        var field = type.GetField(eventName, BindingFlags.NonPublic | BindingFlags.Static | BindingFlags.Instance)
            ?? throw new InvalidOperationException(type.Name + " has no event field " + eventName);
        var handlers = field.GetValue(owner) as Delegate;
        return handlers?.GetInvocationList().Select(d => d.Target).ToArray() ?? [];
    }
}
