using System.Globalization;
using System.Text;
using System.Xml;
using BoltBarrage.Engine;
using BoltBarrage.Engine.Storage;

namespace BoltBarrage.Game;

/// <summary>
/// The gift codes the device knows: code (lower-case) → rewards, kept in the settings store as
/// "firstGift", "CNumber", "Gift" + i and, under the code itself, the bag as XML. The store is
/// read once, when the game has started (or at the first use before that, so an early purchase
/// never overwrites codes it has not read); reading never writes it, every add and use does.
/// Only six-character codes of a-z and 0-9 are kept, so a code can never name another setting.
/// A code is used once: <see cref="GiftUse"/> forgets it, and only adding it again revives it.
/// </summary>
public sealed class GiftCodeManager : Component, IGiftCodeStore
{
    public const string ObjectName = "GiftCodeManager";
    public const string FirstGiftKey = "firstGift";
    public const string CountKey = "CNumber";
    public const string CodeKeyPrefix = "Gift";

    // A bag is a handful of rewards; anything far longer was not written by this store.
    private const int MaxBagCharacters = 16 * 1024;

    private static GiftCodeManager? mInstance;

    private readonly Dictionary<string, RewardsBag> mGifts = new(StringComparer.Ordinal);
    private readonly List<string> mOrder = [];
    private bool mFirstFreeGift;
    private bool mLoaded;
    private readonly GameStartWatch mGameStart = new();

    /// <summary>The one instance: held, found in the loaded scenes, or made on a lasting object of its own.</summary>
    public static GiftCodeManager Instance
    {
        get
        {
            if (!IsHeld(mInstance))
            {
                mInstance = GameObject.FindObjectOfType<GiftCodeManager>(includeInactive: true);
                if (mInstance is null)
                {
                    var carrier = new GameObject(ObjectName);
                    GameObject.DontDestroyOnLoad(carrier);
                    mInstance = carrier.AddComponent<GiftCodeManager>();
                }
            }

            return mInstance!;
        }
    }

    /// <summary>The codes in store order.</summary>
    public IReadOnlyList<string> Codes => mOrder;

    public bool FirstFreeGift => mFirstFreeGift;

    public bool Loaded => mLoaded;

    /// <summary>The first-start codes; the shipped ones unless a test sets others first.</summary>
    public GiftCodeContent? Content { get; set; }

    /// <summary>True when the code is known; <paramref name="rewards"/> is its bag, or null.</summary>
    public bool CheckGift(string code, out RewardsBag? rewards)
    {
        EnsureLoaded();
        rewards = null;
        if (code is null)
        {
            return false;
        }

        if (mGifts.TryGetValue(code.ToLowerInvariant(), out var bag))
        {
            rewards = bag;
            return true;
        }

        return false;
    }

    /// <summary>Forgets the code, if it is known, and saves.</summary>
    public void GiftUse(string code)
    {
        EnsureLoaded();
        if (code is null)
        {
            return;
        }

        var key = code.ToLowerInvariant();
        if (mGifts.Remove(key))
        {
            mOrder.Remove(key);
            Save();
        }
    }

    /// <summary>Adds the code with its bag unless it is known already (then the stored bag stays), and saves.</summary>
    public void AddAGift(string code, RewardsBag rewards)
    {
        EnsureLoaded();
        if (Add(code, rewards))
        {
            Save();
        }
    }

    public void RegisterGiftCode(string code, RewardsBag bag) => AddAGift(code, bag);

    /// <summary>Writes the list of codes and each code's bag; keys of used codes stay behind, unlisted.</summary>
    public void Save()
    {
        var store = Store;
        if (store is null)
        {
            return;
        }

        store.SetInt(FirstGiftKey, mFirstFreeGift ? 1 : 0);
        store.SetInt(CountKey, mOrder.Count);
        for (var i = 0; i < mOrder.Count; i++)
        {
            var code = mOrder[i];
            store.SetString(CodeKeyPrefix + i.ToString(CultureInfo.InvariantCulture), code);
            store.SetString(code, ToXml(mGifts[code]));
        }
    }

    /// <summary>Reads the stored codes; a bag that does not read back is kept empty, with a log line.</summary>
    public void load()
    {
        mLoaded = true;
        var store = Store;
        if (store is null)
        {
            return;
        }

        mFirstFreeGift = store.GetInt(FirstGiftKey) != 0;
        var count = store.KindOf(CountKey) == KeyValueKind.Int ? store.GetInt(CountKey) : 0;
        for (var i = 0; i < count; i++)
        {
            var code = store.GetString(CodeKeyPrefix + i.ToString(CultureInfo.InvariantCulture)).ToLowerInvariant();
            if (!GiftCodeContent.IsCode(code))
            {
                Log.ef("[GiftCodeManager] The stored code number {0} is not a gift code: it is left out", i.ToString(CultureInfo.InvariantCulture));
                continue;
            }

            var xml = store.KindOf(code) == KeyValueKind.String ? store.GetString(code) : string.Empty;
            RewardsBag bag;
            if (xml.Length == 0)
            {
                bag = new RewardsBag();
            }
            else if (!TryReadBag(xml, out bag, out var problem))
            {
                Log.ef("[GiftCodeManager] The rewards of code {0} do not read ({1}): it gives nothing", code, problem);
                bag = new RewardsBag();
            }

            Add(code, bag);
        }
    }

    /// <summary>Adds the first-start codes once per install, in their order.</summary>
    public void MakeFirstGift()
    {
        if (!mLoaded)
        {
            load();
        }

        mFirstFreeGift = true;
        var content = Content ??= GiftCodeContent.Shipped;
        foreach (var (code, type, count) in content.FirstGifts)
        {
            Add(code, new RewardsBag(new Reward(type, count)));
        }

        // Written even when every code was there already, so the flag lasts.
        Save();
    }

    /// <summary>The bag as the store keeps it: the declaration, then RewardsBag/Rewards/Reward with Count and Type.</summary>
    public static string ToXml(RewardsBag bag)
    {
        ArgumentNullException.ThrowIfNull(bag);
        var text = new StringBuilder();
        var settings = new XmlWriterSettings { Indent = true, OmitXmlDeclaration = false };
        using (var writer = XmlWriter.Create(text, settings))
        {
            writer.WriteStartDocument();
            writer.WriteStartElement("RewardsBag");
            writer.WriteAttributeString("xmlns", "xsi", null, "http://www.w3.org/2001/XMLSchema-instance");
            writer.WriteAttributeString("xmlns", "xsd", null, "http://www.w3.org/2001/XMLSchema");
            writer.WriteStartElement("Rewards");
            foreach (var reward in bag.Rewards)
            {
                writer.WriteStartElement("Reward");
                writer.WriteElementString("Count", reward.Count.ToString(CultureInfo.InvariantCulture));
                writer.WriteElementString("Type", reward.Type.ToString());
                writer.WriteEndElement();
            }

            writer.WriteEndElement();
            writer.WriteEndElement();
            writer.WriteEndDocument();
        }

        return text.ToString();
    }

    /// <summary>
    /// Reads a stored bag with document types refused and nothing resolved from outside. Rewards
    /// of an unknown type or a count of 0 or less are dropped; false when the text is not a bag.
    /// </summary>
    public static bool TryReadBag(string xml, out RewardsBag bag, out string problem)
    {
        bag = new RewardsBag();
        problem = string.Empty;
        if (xml is null || xml.Length > MaxBagCharacters)
        {
            problem = "too long";
            return false;
        }

        var settings = new XmlReaderSettings
        {
            DtdProcessing = DtdProcessing.Prohibit,
            XmlResolver = null,
            MaxCharactersInDocument = MaxBagCharacters,
            IgnoreComments = true,
            IgnoreWhitespace = true,
        };
        try
        {
            using var reader = XmlReader.Create(new StringReader(xml), settings);
            var document = new XmlDocument { XmlResolver = null };
            document.Load(reader);
            var root = document.DocumentElement;
            if (root is null || root.Name != "RewardsBag")
            {
                problem = "no RewardsBag";
                return false;
            }

            var rewards = root["Rewards"];
            if (rewards is null)
            {
                return true;
            }

            foreach (XmlNode node in rewards.ChildNodes)
            {
                if (node is not XmlElement { Name: "Reward" } element)
                {
                    continue;
                }

                var typeText = element["Type"]?.InnerText.Trim();
                var countText = element["Count"]?.InnerText.Trim();
                if (typeText is null || !IsTypeName(typeText, out var type)
                    || !int.TryParse(countText, NumberStyles.Integer, CultureInfo.InvariantCulture, out var count) || count <= 0)
                {
                    Log.ef("[GiftCodeManager] A stored reward ({0} {1}) is not a reward: it is dropped", typeText ?? "no type", countText ?? "no count");
                    continue;
                }

                bag.Rewards.Add(new Reward(type, count));
            }

            return true;
        }
        catch (XmlException ex)
        {
            problem = ex.Message;
            bag = new RewardsBag();
            return false;
        }
    }

    protected override void OnCreated()
    {
        if (!IsHeld(mInstance))
        {
            mInstance = this;
        }

        ServiceLinks.GiftCodes = this;
    }

    protected override void OnStart()
    {
        mGameStart.Begin(OnGameStarted, withoutGameManager: true);
    }

    protected override void OnDestroyed()
    {
        mGameStart.End();

        if (ReferenceEquals(mInstance, this))
        {
            mInstance = null;
        }
    }

    private static KeyValueStore? Store => EngineHost.CurrentOrNull?.GetService<KeyValueStore>();

    private void OnGameStarted()
    {
        EnsureLoaded();
    }

    private void EnsureLoaded()
    {
        if (mLoaded)
        {
            return;
        }

        load();
        if (!mFirstFreeGift)
        {
            MakeFirstGift();
        }
    }

    private bool Add(string code, RewardsBag rewards)
    {
        ArgumentNullException.ThrowIfNull(rewards);
        var key = code?.ToLowerInvariant();
        if (!GiftCodeContent.IsCode(key))
        {
            Log.ef("[GiftCodeManager] \"{0}\" is not six letters or digits: it is not kept as a gift code", code ?? string.Empty);
            return false;
        }

        if (mGifts.ContainsKey(key!))
        {
            return false;
        }

        mGifts[key!] = rewards;
        mOrder.Add(key!);
        return true;
    }

    // Names only: a number would read as any type, defined or not.
    private static bool IsTypeName(string text, out RewardType type)
    {
        type = default;
        return text.Length > 0 && !char.IsAsciiDigit(text[0]) && text[0] != '-'
            && Enum.TryParse(text, ignoreCase: false, out type) && Enum.IsDefined(type);
    }

    private static bool IsHeld(GiftCodeManager? manager) =>
        manager is not null && !manager.IsDestroyed && manager.GameObject.Host == EngineHost.CurrentOrNull && EngineHost.CurrentOrNull is not null;
}
