namespace BoltBarrage.Game;

/// <summary>
/// A component that owns saved data. The save store calls, in this order: <see cref="LoadDefaults"/>
/// or <see cref="LoadData"/>, then <see cref="Startup"/> once every client was loaded; and
/// <see cref="SaveData"/> whenever the game saves.
/// </summary>
/// <remarks>
/// A client's map holds what the JSON reader gives back: int, float, string, bool, nested
/// <c>Dictionary&lt;string, object?&gt;</c> and <c>List&lt;object?&gt;</c>; values it does not know are null.
/// </remarks>
public interface IDataClient
{
    /// <summary>The state of a player without saved data.</summary>
    void LoadDefaults();

    /// <summary>Sets the state from the client's own map; <paramref name="serializationVersion"/> is the document's version.</summary>
    void LoadData(Version serializationVersion, Dictionary<string, object?> data);

    /// <summary>Puts the client's keys into the fresh map it is given (it may also replace the map).</summary>
    void SaveData(ref Dictionary<string, object?> data);

    /// <summary>Called once after every client has been loaded, so a client can rely on the others' state.</summary>
    void Startup();
}

/// <summary>Offered by a client that can check its own data.</summary>
public interface IDataValidator
{
    bool Validate(Version serializationVersion, Dictionary<string, object?> data);
}
