namespace BoltBarrage.Game;

/// <summary>
/// The authored content is broken. Each line names the file, the entry and the field, as in
/// "content/maps.json: maps[1].stages[3].enemies: empty roster".
/// </summary>
public sealed class ContentException : Exception
{
    public ContentException(IReadOnlyList<string> errors)
        : base(string.Join(Environment.NewLine, errors)) => Errors = errors;

    public ContentException()
        : this([])
    {
    }

    public ContentException(string message)
        : this([message])
    {
    }

    public ContentException(string message, Exception innerException)
        : base(message, innerException) => Errors = [message];

    public IReadOnlyList<string> Errors { get; }
}
