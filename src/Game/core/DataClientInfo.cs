using BoltBarrage.Engine;

namespace BoltBarrage.Game;

/// <summary>
/// One registered data client of the save store: the object that carries it, whose name is the
/// client's key in every snapshot. The client component is looked up on first use and kept.
/// </summary>
public sealed class DataClientInfo
{
    private IDataClient? mClient;
    private IDataValidator? mValidator;
    private bool mLookedUp;

    public DataClientInfo(GameObject carrier) => Carrier = carrier ?? throw new ArgumentNullException(nameof(carrier));

    /// <summary>The object that carries the client; its name is the client's name.</summary>
    public GameObject Carrier { get; }

    /// <summary>The data client on <see cref="Carrier"/>, or none.</summary>
    public IDataClient? Client
    {
        get
        {
            if (!mLookedUp || (mClient is Component c && c.IsDestroyed))
            {
                mLookedUp = true;
                mClient = Carrier.GetComponent<IDataClient>();
                mValidator = mClient as IDataValidator;
            }

            return mClient;
        }
    }

    /// <summary>The client seen as a validator; none unless <see cref="Client"/> exists.</summary>
    public IDataValidator? Validator => Client is null ? null : mValidator;

    public bool IsValidatorToo => Validator is not null;

    public string Name => Carrier.Name;

    public override string ToString() => Name;
}
