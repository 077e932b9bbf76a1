using System.Globalization;
using BoltBarrage.Engine;
using BoltBarrage.Engine.Audio;

namespace BoltBarrage.Game;

public delegate void DeckChangedCallBack(Deck deck);

/// <summary>One slot of the gadget deck.</summary>
public sealed class Deck
{
    private readonly DeckManager mManager;

    internal Deck(DeckManager manager) => mManager = manager;

    public WidgetData? Card { get; private set; }

    public bool Lock { get; private set; } = true;

    /// <summary>This is the next slot the player may open.</summary>
    public bool UnLockable { get; private set; }

    public bool IsEmpty => Card is null;

    public int GemCost { get; private set; }

    public int StageToUnlock { get; private set; }

    public int DeckNumber { get; private set; }

    public void SetData(int gemCost, int unLockStage, int deckNumber)
    {
        GemCost = gemCost;
        StageToUnlock = unLockStage;
        DeckNumber = deckNumber;
    }

    public void SetUnLockAble(bool isUnlockable) => UnLockable = isUnlockable;

    public void Unlock(bool withGem, bool isInitialized)
    {
        Lock = false;
        mManager.DeckUnlock(this, withGem, isInitialized);
    }

    /// <summary>Puts a gadget into the slot; the slot sound plays unless it came by itself.</summary>
    public void SetCard(WidgetData cardData, bool Automatic)
    {
        ArgumentNullException.ThrowIfNull(cardData);
        Card = cardData;
        cardData.SetOrNotSetToDeck(true);
        mManager.DeckCardChange(this);
        if (!Automatic)
        {
            SoundManager.PlaySetInDeck();
        }
    }

    /// <summary>Takes the gadget out of the slot (it keeps acting: a gadget acts by its level alone).</summary>
    public void Empty()
    {
        SoundManager.PlayRemoveCard();
        Card?.SetOrNotSetToDeck(false);
        Card = null;
        mManager.DeckEmpty(this);
    }

    /// <summary>Loading: the saved gadget goes in without an event.</summary>
    internal void Place(WidgetData cardData)
    {
        Card = cardData;
        cardData.SetOrNotSetToDeck(true);
    }
}

/// <summary>
/// The row of gadget slots: the first few open from the start, each later one opens at its stage or
/// for gems, one after the other. A gadget that gains cards takes the first free open slot unless a
/// slot before it already holds it. Saved as the slots' gadgets (-1 for empty) and the number of
/// open slots.
/// </summary>
public sealed class DeckManager : Component, IDataClient
{
    public const string ObjectName = "DeckManager";

    private const string CardsKey = "Cards";
    private const string UnlockDeckKey = "UnlockDeck";

    private static DeckManager? mInstance;

    private readonly List<Deck> mDecks = [];
    private readonly List<int> mSavedWidgetType = [];
    private int mUnlockDecks;
    private bool mBuilt;
    private readonly GameStartWatch mGameStart = new();
    private GameManager? mStageSource;

    static DeckManager() => ProgressionStatics.Register(static () =>
    {
        mInstance = null;
        OnDeckCardChanged = null;
        OnDeckUnlockWithoutGem = null;
        OnDeckUnlockWithGem = null;
        OnDeckEmpty = null;
    });

    public static event DeckChangedCallBack? OnDeckCardChanged;

    public static event DeckChangedCallBack? OnDeckUnlockWithoutGem;

    public static event DeckChangedCallBack? OnDeckUnlockWithGem;

    public static event DeckChangedCallBack? OnDeckEmpty;

    public static DeckManager? Instance
    {
        get
        {
            if (mInstance is null || mInstance.IsDestroyed || mInstance.GameObject.Host != EngineHost.CurrentOrNull)
            {
                mInstance = EngineHost.CurrentOrNull is null ? null : GameObject.FindObjectOfType<DeckManager>();
            }

            return mInstance;
        }
    }

    public GadgetContent Content { get; set; } = GadgetContent.Shipped;

    public int HowManyDeckAvailable => Content.HowManyDeckAvailable;

    public int HowManyUnlockAtFirst => Content.HowManyUnlockAtFirst;

    public IReadOnlyList<Deck> Decks => mDecks;

    /// <summary>Whether the deck has been built for this run.</summary>
    public bool IsBuilt => mBuilt;

    /// <summary>Gems for slot <paramref name="n"/>: 0 for the free ones, else 10 × round(1.7^(n − free)).</summary>
    public int CostForDeck(int n) => n < HowManyUnlockAtFirst ? 0 : Growth(n) * 10;

    /// <summary>The stage that opens slot <paramref name="n"/>: 0 for the free ones, else 5 × round(1.7^(n − free)).</summary>
    public int StageForUnlock(int n) => n < HowManyUnlockAtFirst ? 0 : Growth(n) * 5;

    // Single precision, halves to even, as the rest of the game's growth curves.
    private int Growth(int n) => Rounding.HalfToEven(MathF.Pow(1.7f, n - HowManyUnlockAtFirst));

    public void DeckUnlock(Deck deck, bool withGem, bool isInitialized)
    {
        ArgumentNullException.ThrowIfNull(deck);
        if (!isInitialized)
        {
            var next = deck.DeckNumber + 1;
            if (next < mDecks.Count)
            {
                mDecks[next].SetUnLockAble(true);
            }
        }

        if (withGem)
        {
            OnDeckUnlockWithGem?.Invoke(deck);
        }
        else
        {
            OnDeckUnlockWithoutGem?.Invoke(deck);
        }
    }

    /// <summary>
    /// Walks the slots in order and stops at the first that holds the gadget or is empty and open
    /// (which takes it). A gadget that gains cards thus also fills an empty slot before the one
    /// already holding it.
    /// </summary>
    public void SetCardToDeck(WidgetData card, bool WithGettinANewCard)
    {
        ArgumentNullException.ThrowIfNull(card);
        foreach (var deck in mDecks)
        {
            if (ReferenceEquals(deck.Card, card))
            {
                if (!WithGettinANewCard)
                {
                    ProgressionLinks.Alerts.ShowDialogAlert("Card Is Already In Deck", "کارت داخل دست شماست");
                }

                return;
            }

            if (deck.IsEmpty && !deck.Lock)
            {
                deck.SetCard(card, WithGettinANewCard);
                return;
            }
        }

        if (!WithGettinANewCard)
        {
            ProgressionLinks.Alerts.ShowDialogAlert("Your Deck Is Full!", "دست شما پر است");
        }
    }

    /// <summary>Empties every slot holding the gadget.</summary>
    public void RemoveFromDeck(WidgetData card)
    {
        foreach (var deck in mDecks)
        {
            if (ReferenceEquals(deck.Card, card))
            {
                deck.Empty();
            }
        }
    }

    public void DeckCardChange(Deck deck) => OnDeckCardChanged?.Invoke(deck);

    public void DeckEmpty(Deck deck) => OnDeckEmpty?.Invoke(deck);

    /// <summary>A new profile: the free slots open and the base shield in the first.</summary>
    public void LoadDefaults()
    {
        mUnlockDecks = HowManyUnlockAtFirst;
        mSavedWidgetType.Clear();
        for (var i = 0; i < HowManyDeckAvailable; i++)
        {
            mSavedWidgetType.Add(i == 0 ? (int)WidgetType.BaseSheild : -1);
        }
    }

    /// <summary>A list of the wrong length is padded with empty slots or cut; the open count stays within the deck.</summary>
    public void LoadData(Version serializationVersion, Dictionary<string, object?> data)
    {
        ArgumentNullException.ThrowIfNull(data);
        LoadDefaults();
        if (SavedValues.TryReadInt(data, ObjectName, UnlockDeckKey, out var open))
        {
            mUnlockDecks = Math.Clamp(open, HowManyUnlockAtFirst, HowManyDeckAvailable);
        }

        if (!data.TryGetValue(CardsKey, out var raw) || raw is null)
        {
            return;
        }

        if (raw is not System.Collections.IList list)
        {
            Log.ef("[DeckManager] Saved key \"{0}\" is no list; the deck keeps its defaults", CardsKey);
            return;
        }

        if (list.Count != HowManyDeckAvailable)
        {
            Log.ef("[DeckManager] Saved deck has {0} slots, the deck {1}; fitted", list.Count, HowManyDeckAvailable);
        }

        for (var i = 0; i < HowManyDeckAvailable; i++)
        {
            mSavedWidgetType[i] = i < list.Count ? SlotValue(list[i], i) : -1;
        }
    }

    public void SaveData(ref Dictionary<string, object?> data)
    {
        data ??= [];
        var cards = new List<int>(HowManyDeckAvailable);
        if (mBuilt)
        {
            foreach (var deck in mDecks)
            {
                cards.Add(deck.Card is null ? -1 : (int)deck.Card.Type);
            }
        }
        else
        {
            cards.AddRange(mSavedWidgetType);
        }

        var open = mUnlockDecks;
        if (mBuilt)
        {
            open = 0;
            foreach (var deck in mDecks)
            {
                open += deck.Lock ? 0 : 1;
            }
        }

        data[CardsKey] = cards;
        data[UnlockDeckKey] = open;
    }

    public void Startup()
    {
    }

    /// <summary>Makes the slots from the loaded state and starts following cards and stages; the game start calls it.</summary>
    public void BuildDeck()
    {
        if (mBuilt)
        {
            return;
        }

        mBuilt = true;
        mDecks.Clear();
        var collection = WidgetManager.Instance;
        var unlockableMarked = false;
        for (var n = 0; n < HowManyDeckAvailable; n++)
        {
            var deck = new Deck(this);
            deck.SetData(CostForDeck(n), StageForUnlock(n), n);
            mDecks.Add(deck);
            if (n < mUnlockDecks)
            {
                deck.Unlock(false, true);
                deck.SetUnLockAble(true);
            }
            else
            {
                deck.SetUnLockAble(!unlockableMarked);
                unlockableMarked = true;
            }

            var saved = n < mSavedWidgetType.Count ? mSavedWidgetType[n] : -1;
            if (saved != -1 && collection?.GetWidgetData((WidgetType)saved) is { } card)
            {
                deck.Place(card);
                DeckCardChange(deck);
            }
        }

        WidgetManager.OnWidgetCardChanged += OnWidgetCardChanged;
        var game = GameManager.Instance;
        if (game is not null)
        {
            mStageSource = game;
            game.OnStageChanged += OnStageChanged;
        }
    }

    /// <summary>Every slot whose stage is reached is opened (again).</summary>
    public void StageUnlock(int current)
    {
        foreach (var deck in mDecks)
        {
            if (deck.StageToUnlock <= current)
            {
                deck.Unlock(false, false);
            }
        }
    }

    protected override void OnCreated()
    {
        if (mInstance is null || mInstance.IsDestroyed || mInstance.GameObject.Host != GameObject.Host)
        {
            mInstance = this;
        }
    }

    protected override void OnStart()
    {
        mGameStart.Begin(BuildDeck, withoutGameManager: false);
    }

    protected override void OnDestroyed()
    {
        mGameStart.End();

        if (mBuilt)
        {
            WidgetManager.OnWidgetCardChanged -= OnWidgetCardChanged;
        }

        if (mStageSource is not null)
        {
            mStageSource.OnStageChanged -= OnStageChanged;
            mStageSource = null;
        }

        if (ReferenceEquals(mInstance, this))
        {
            mInstance = null;
        }
    }

    private void OnWidgetCardChanged(WidgetData widgetData, bool initialize) => SetCardToDeck(widgetData, true);

    private void OnStageChanged(int currentSelected, int lastSelected) => StageUnlock(currentSelected);

    private int SlotValue(object? raw, int slot)
    {
        var value = raw switch
        {
            int i => i,
            long l when l is >= int.MinValue and <= int.MaxValue => (int)l,
            float f when f == MathF.Floor(f) && MathF.Abs(f) < 1e9f => (int)f,
            double d when d == Math.Floor(d) && Math.Abs(d) < 1e9 => (int)d,
            _ => int.MinValue,
        };
        if (value == -1)
        {
            return -1;
        }

        var type = (WidgetType)value;
        if (value == int.MinValue || type == WidgetType.None || !Enum.IsDefined(type) || Content.Find(type) is null)
        {
            Log.ef("[DeckManager] Saved slot {0} names no gadget ({1}); left empty", slot.ToString(CultureInfo.InvariantCulture), raw ?? "null");
            return -1;
        }

        return value;
    }
}
