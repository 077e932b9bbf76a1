using BoltBarrage.Engine;

namespace BoltBarrage.Game;

/// <summary>One drawn entry of a box: some cards of one warbot or one gadget.</summary>
public sealed class SelectedCard
{
    public Warbot.Type warBotType;

    public WidgetType typeOfGadget;

    public int CardAmount;

    /// <summary>True for a warbot card, false for a gadget card.</summary>
    public bool IsBotbox;
}

/// <summary>
/// Decides what a box holds. The pools say how many cards of each gadget and warbot can still be
/// useful; they are filled once per run when the game has started and are only lowered by
/// drawing afterwards. When the pools run dry a box holds fewer cards, never an empty kind.
/// </summary>
public sealed class CardPicker : Component
{
    public const string ObjectName = "CardPicker";

    private static CardPicker? mInstance;

    // Pools keep their fill order: a chest's open kinds and a warbot fallback follow it.
    private readonly List<WidgetType> mWidgetOrder = [];
    private readonly Dictionary<WidgetType, int> mWidgetCards = [];
    private readonly List<Warbot.Type> mWarbotOrder = [];
    private readonly Dictionary<Warbot.Type, int> mWarbotCards = [];
    private readonly List<WidgetType> mOpen = [];
    private readonly List<WidgetType> mChosen = [];
    private readonly List<Warbot.Type> mDrawn = [];
    private readonly GameStartWatch mGameStart = new();

    static CardPicker() => ProgressionStatics.Register(static () => mInstance = null);

    public static CardPicker? Instance
    {
        get
        {
            if (mInstance is null || mInstance.IsDestroyed || mInstance.GameObject.Host != EngineHost.CurrentOrNull)
            {
                mInstance = EngineHost.CurrentOrNull is null ? null : GameObject.FindObjectOfType<CardPicker>(includeInactive: true);
            }

            return mInstance;
        }
    }

    public bool PoolsFilled { get; private set; }

    /// <summary>Cards of the gadget that can still be drawn (0 when it is not in the pool).</summary>
    public int WidgetCardsLeft(WidgetType type) => mWidgetCards.GetValueOrDefault(type);

    /// <summary>Cards of the warbot that can still be drawn (0 once it left the pool).</summary>
    public int WarbotCardsLeft(Warbot.Type type) => mWarbotCards.GetValueOrDefault(type);

    public IReadOnlyList<Warbot.Type> WarbotPool => mWarbotOrder;

    /// <summary>Fills the pools from the collections as they stand now.</summary>
    public void FillPools()
    {
        mWidgetOrder.Clear();
        mWidgetCards.Clear();
        mWarbotOrder.Clear();
        mWarbotCards.Clear();
        if (WidgetManager.Instance is { } widgets)
        {
            foreach (var data in widgets.WidgetsData)
            {
                if (!mWidgetCards.ContainsKey(data.Type))
                {
                    mWidgetOrder.Add(data.Type);
                }

                mWidgetCards[data.Type] = data.CardCanPick;
            }
        }

        if (WarBotManager.Instance is { } warbots)
        {
            foreach (var robot in warbots.Robots)
            {
                if (robot.CardCanPick > 0 && !mWarbotCards.ContainsKey(robot.TypeOfRobot))
                {
                    mWarbotOrder.Add(robot.TypeOfRobot);
                    mWarbotCards[robot.TypeOfRobot] = robot.CardCanPick;
                }
            }
        }

        PoolsFilled = true;
    }

    /// <summary>Draws the cards of a box of the kind at the player's current stage.</summary>
    public List<SelectedCard> SelectCards(lootBoxType type)
    {
        var info = LootBoxManager.GetLootBoxInfo(type);
        return info.IsWarbox ? SelectWarbotCards(info) : SelectWidgetCards(info);
    }

    /// <summary>Lowers the gadget's pool by <paramref name="amount"/> (with no floor).</summary>
    public SelectedCard PickWidgetCard(WidgetType info, int amount)
    {
        if (mWidgetCards.TryGetValue(info, out var left))
        {
            mWidgetCards[info] = left - amount;
        }
        else
        {
            mWidgetOrder.Add(info);
            mWidgetCards[info] = -amount;
        }

        return new SelectedCard { typeOfGadget = info, CardAmount = amount, IsBotbox = false };
    }

    /// <summary>
    /// One card of the warbot, or of the first kind in the pool when the pool lacks it; null when
    /// the pool is empty. A kind whose pool reaches 0 leaves it.
    /// </summary>
    public SelectedCard? PickAWarbotCard(Warbot.Type type)
    {
        if (!mWarbotCards.ContainsKey(type))
        {
            if (mWarbotOrder.Count == 0)
            {
                return null;
            }

            type = mWarbotOrder[0];
        }

        var left = mWarbotCards[type] - 1;
        if (left <= 0)
        {
            mWarbotCards.Remove(type);
            mWarbotOrder.Remove(type);
        }
        else
        {
            mWarbotCards[type] = left;
        }

        return new SelectedCard { warBotType = type, CardAmount = 1, IsBotbox = true };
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
        mGameStart.Begin(FillPools, withoutGameManager: false);
    }

    protected override void OnDestroyed()
    {
        mGameStart.End();

        if (ReferenceEquals(mInstance, this))
        {
            mInstance = null;
        }
    }

    // Until the machine-gun warbot has a card or is unlocked every card is one of its own; past
    // the box's number of kinds, kinds drawn more often are more likely again.
    private List<SelectedCard> SelectWarbotCards(lootBoxInfo info)
    {
        var result = new List<SelectedCard>();
        mDrawn.Clear();
        var total = info.FinalCardNumber;
        var mg = WarBotManager.Instance?.GetWarBotData(Warbot.Type.MGBot);
        for (var i = 0; i < total; i++)
        {
            if (mWarbotOrder.Count == 0)
            {
                break;
            }

            var candidate = Warbot.Type.MGBot;
            if (mg is null || !mg.IsLocked || mg.CardNumber >= 1)
            {
                candidate = mWarbotOrder[GameRandom.Range(0, mWarbotOrder.Count)];
            }

            if (mDrawn.Count >= info.NumberOfType)
            {
                candidate = mDrawn[GameRandom.Range(0, mDrawn.Count)];
            }

            var card = PickAWarbotCard(candidate);
            if (card is null)
            {
                break;
            }

            var entry = mDrawn.Contains(card.warBotType) ? FindWarbot(result, card.warBotType) : null;
            if (entry is not null)
            {
                entry.CardAmount++;
            }
            else
            {
                result.Add(card);
            }

            mDrawn.Add(card.warBotType);
        }

        return result;
    }

    // Every chest starts with a hand-of-power card, and one offline-coin card while the player has
    // none; then it fills up from its chosen kinds, dropping any whose pool ran out.
    private List<SelectedCard> SelectWidgetCards(lootBoxInfo info)
    {
        var result = new List<SelectedCard>();
        var total = info.FinalCardNumber;
        mOpen.Clear();
        mChosen.Clear();
        foreach (var type in mWidgetOrder)
        {
            if (mWidgetCards[type] > 0)
            {
                mOpen.Add(type);
            }
        }

        var taken = 1;
        var offline = WidgetManager.Instance?.GetWidgetData(WidgetType.OfflineCoin);
        if (offline is null || offline.CardNumber <= 0)
        {
            mOpen.Remove(WidgetType.OfflineCoin);
            mChosen.Add(WidgetType.OfflineCoin);
            result.Add(PickWidgetCard(WidgetType.OfflineCoin, 1));
            taken = 2;
        }

        mChosen.Add(WidgetType.AllDamage);
        mOpen.Remove(WidgetType.AllDamage);
        result.Add(PickWidgetCard(WidgetType.AllDamage, 1));

        while (mChosen.Count < info.NumberOfType && mOpen.Count > 0)
        {
            var index = GameRandom.Range(0, mOpen.Count);
            mChosen.Add(mOpen[index]);
            mOpen.RemoveAt(index);
        }

        while (taken < total && mChosen.Count > 0)
        {
            var index = GameRandom.Range(0, mChosen.Count);
            var kind = mChosen[index];
            if (mWidgetCards.GetValueOrDefault(kind) <= 0)
            {
                mChosen.RemoveAt(index);
                continue;
            }

            var card = PickWidgetCard(kind, 1);
            if (FindWidget(result, kind) is { } entry)
            {
                entry.CardAmount++;
            }
            else
            {
                result.Add(card);
            }

            taken++;
        }

        return result;
    }

    private static SelectedCard? FindWarbot(List<SelectedCard> cards, Warbot.Type type)
    {
        foreach (var card in cards)
        {
            if (card.IsBotbox && card.warBotType == type)
            {
                return card;
            }
        }

        return null;
    }

    private static SelectedCard? FindWidget(List<SelectedCard> cards, WidgetType type)
    {
        foreach (var card in cards)
        {
            if (!card.IsBotbox && card.typeOfGadget == type)
            {
                return card;
            }
        }

        return null;
    }
}
