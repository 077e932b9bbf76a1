using System.Globalization;

namespace BoltBarrage.Game;

/// <summary>
/// An amount of one currency: a price, a payment or one of the wallet's sacks. Values are handed
/// around by reference and changed in place. Coins are a big <see cref="Number"/> (they outgrow a
/// 32-bit integer); every other type keeps a masked integer.
/// </summary>
/// <remarks>
/// A value may be built with a negative amount (the wallet refuses to pay or credit it), but the
/// arithmetic here never takes a value below zero: adding a negative amount or taking more than is
/// held is logged and changes nothing.
/// </remarks>
public class Currency
{
    private readonly CurrencyType mType;
    private Number mCoinAmount = Number.Zero;
    private int mGemAmount = SecureInt.Zero;

    public Currency()
    {
        mType = CurrencyType.None;
    }

    public Currency(CurrencyType type, Number amount)
    {
        ArgumentNullException.ThrowIfNull(amount);
        if (type != CurrencyType.Coin)
        {
            throw new InvalidOperationException("[Currency] Coin constructor is called for type: " + type.ToString());
        }

        mType = type;
        mCoinAmount = amount;
    }

    public Currency(CurrencyType type, int amount)
    {
        if (type == CurrencyType.Coin)
        {
            throw new InvalidOperationException("[Currency] Not-coin constructor is called for coin");
        }

        mType = type;
        mGemAmount = SecureInt.Encrypt(amount);
    }

    /// <summary>A fresh value of type <see cref="CurrencyType.None"/>.</summary>
    public static Currency None => new();

    public CurrencyType Type => mType;

    /// <summary>The coin amount; only a <see cref="CurrencyType.Coin"/> value has one.</summary>
    public Number Coins
    {
        get
        {
            CheckAccess(CurrencyType.Coin);
            return mCoinAmount;
        }

        set
        {
            ArgumentNullException.ThrowIfNull(value);
            CheckAccess(CurrencyType.Coin);
            if (IsRefusedAmount(value))
            {
                Log.ef("[Currency] Refused to set coins to {0}", Number.Serialize(value));
                return;
            }

            mCoinAmount = value;
        }
    }

    /// <summary>The plain non-coin amount (gems; also what a <see cref="CurrencyType.None"/> value holds).</summary>
    public int Gems
    {
        get => SecureInt.Decrypt(mGemAmount);
        set
        {
            if (value < 0)
            {
                Log.ef("[Currency] Refused to set a {0} amount to {1}", mType, value);
                return;
            }

            mGemAmount = SecureInt.Encrypt(value);
        }
    }

    /// <inheritdoc cref="Gems"/>
    public int GemAmount
    {
        get => Gems;
        set => Gems = value;
    }

    /// <summary>A real amount: a type other than None and more than nothing of it.</summary>
    public bool IsValid => mType switch
    {
        CurrencyType.None => false,
        CurrencyType.Coin => (double)mCoinAmount > 0,
        _ => Gems > 0,
    };

    /// <summary>The amount as a double, whatever the type (for sign checks and logs).</summary>
    internal double AmountAsDouble => mType == CurrencyType.Coin ? mCoinAmount : Gems;

    /// <summary>A coin value.</summary>
    public static Currency CoinSack(Number coins) => new(CurrencyType.Coin, coins);

    /// <summary>A gem value.</summary>
    public static Currency GemSack(int gem) => new(CurrencyType.Gem, gem);

    /// <summary>Whether this holds at least <paramref name="other"/> of the same type (false for another type).</summary>
    public bool Covers(Currency other)
    {
        ArgumentNullException.ThrowIfNull(other);
        if (other.mType != mType)
        {
            return false;
        }

        return mType == CurrencyType.Coin
            ? (double)mCoinAmount >= (double)other.mCoinAmount
            : Gems >= other.Gems;
    }

    /// <summary>Whether this coin value holds at least <paramref name="otherAmount"/> coins.</summary>
    public bool Covers(Number otherAmount)
    {
        ArgumentNullException.ThrowIfNull(otherAmount);
        if (mType != CurrencyType.Coin)
        {
            throw new InvalidOperationException("[Number] Attempt to check a non-coin amount with a number");
        }

        return (double)mCoinAmount >= (double)otherAmount;
    }

    /// <summary>Adds coins to this coin value.</summary>
    public Currency Add(Number value)
    {
        ArgumentNullException.ThrowIfNull(value);
        if (mType != CurrencyType.Coin)
        {
            throw new InvalidOperationException("[Currency] Currency is not of coin type: " + mType.ToString());
        }

        if (IsRefusedAmount(value))
        {
            Log.ef("[Currency] Refused to add {0} coins", Number.Serialize(value));
            return this;
        }

        mCoinAmount = (double)mCoinAmount + (double)value;
        return this;
    }

    /// <summary>Adds to the non-coin amount; the sum stops at the largest integer rather than wrapping negative.</summary>
    public Currency Add(int value)
    {
        if (value < 0)
        {
            Log.ef("[Currency] Refused to add {0} to a {1} amount", value, mType);
            return this;
        }

        Gems = (int)Math.Min(int.MaxValue, (long)Gems + value);
        return this;
    }

    /// <summary>Adds an amount of the same type.</summary>
    public Currency Add(Currency value)
    {
        ArgumentNullException.ThrowIfNull(value);
        if (value.mType != mType)
        {
            throw new InvalidOperationException(
                "[Currency] Amount to add is not of self type: " + value.mType.ToString() + "->" + mType.ToString());
        }

        return mType == CurrencyType.Coin ? Add(value.mCoinAmount) : Add(value.Gems);
    }

    /// <summary>Takes an amount of the same type; callers test with <see cref="Covers(Currency)"/> first.</summary>
    public Currency Take(Currency other)
    {
        ArgumentNullException.ThrowIfNull(other);
        if (other.mType != mType)
        {
            throw new InvalidOperationException(
                "[Currency] Can not take a another type of currency from this one: " + mType.ToString() + "->" + other.mType.ToString());
        }

        if (IsRefusedAmount(other.AmountAsDouble) || !Covers(other))
        {
            Log.ef("[Currency] Refused to take {0} from {1}", Describe(other), Describe(this));
            return this;
        }

        if (mType == CurrencyType.Coin)
        {
            mCoinAmount = (double)mCoinAmount - (double)other.mCoinAmount;
        }
        else
        {
            Gems -= other.Gems;
        }

        return this;
    }

    public Currency Clone() => mType == CurrencyType.Coin
        ? new Currency(mType, new Number(mCoinAmount.SerializedRealPart, mCoinAmount.SerializedOrderPart))
        : new Currency(mType, Gems);

    /// <summary>Joins texts of a list: <paramref name="rhs"/> alone after an empty text, else with ", " between.</summary>
    public static string Join(string lhs, string rhs) => string.IsNullOrEmpty(lhs) ? rhs : lhs + ", " + rhs;

    public override string ToString() => mType switch
    {
        CurrencyType.Gem => Gems.ToString(CultureInfo.InvariantCulture) + " Gem",
        CurrencyType.Coin => mCoinAmount.ToString() + " Coin",
        _ => throw new NotImplementedException("[Currency] Conversion to string is not supported for " + mType.ToString()),
    };

    /// <summary>Negative, NaN and infinite amounts: no sack may be paid, credited or left with one.</summary>
    internal static bool IsRefusedAmount(double amount) => !double.IsFinite(amount) || amount < 0;

    /// <summary>Type and amount for error lines; unlike <see cref="ToString"/> it never throws.</summary>
    internal static string Describe(Currency value) =>
        value.mType.ToString() + " " + value.AmountAsDouble.ToString("R", CultureInfo.InvariantCulture);

    private void CheckAccess(CurrencyType requested)
    {
        if (mType != requested)
        {
            throw new InvalidOperationException(
                "[Currency] Type to access is not the same as type in the currency: " + requested.ToString() + "->" + mType.ToString());
        }
    }
}
