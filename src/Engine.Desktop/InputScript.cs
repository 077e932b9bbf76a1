using System.Globalization;
using System.Numerics;

namespace BoltBarrage.Engine.Desktop;

public enum ScriptAction
{
    Down,
    Move,
    Up,
    Key,
    Back,
    Type,
    Screenshot,
    Quit,
}

/// <summary>One timed line of an input script.</summary>
public readonly record struct ScriptEvent(int Line, float Time, ScriptAction Action, Vector2 Position, InputKeys Key, string Text);

/// <summary>
/// The pointer of a script being played: where it is and whether it is held. The window and the
/// headless runner both play scripts through it, so a script taps the same in either.
/// </summary>
public sealed class ScriptPointer
{
    public bool Held { get; private set; }

    /// <summary>In engine coordinates (y up).</summary>
    public Vector2 Position { get; private set; }

    /// <summary>
    /// Applies an input event to <paramref name="host"/> on a screen <paramref name="screenHeight"/>
    /// pixels high; false for the events that are not input (screenshot, quit), left to the caller.
    /// </summary>
    public bool Apply(EngineHost host, in ScriptEvent e, float screenHeight)
    {
        var input = host.Input;
        switch (e.Action)
        {
            case ScriptAction.Down:
                Held = true;
                Position = ToEngine(e.Position, screenHeight);
                input.SetPointer(true, Position);
                return true;
            case ScriptAction.Move:
                Position = ToEngine(e.Position, screenHeight);
                input.SetPointer(Held, Position);
                return true;
            case ScriptAction.Up:
                Held = false;
                if (!float.IsNaN(e.Position.X))
                {
                    Position = ToEngine(e.Position, screenHeight);
                }

                input.SetPointer(false, Position);
                return true;
            case ScriptAction.Key:
                input.PressKey(e.Key);
                return true;
            case ScriptAction.Back:
                input.PressBack();
                return true;
            case ScriptAction.Type:
                foreach (var c in e.Text)
                {
                    input.TypeCharacter(c);
                }

                return true;
            default:
                return false;
        }
    }

    private static Vector2 ToEngine(Vector2 windowPoint, float screenHeight) => new(windowPoint.X, screenHeight - windowPoint.Y);
}

/// <summary>
/// Timed input for unattended runs, one event a line: "SECONDS ACTION [ARGUMENTS]". Positions are
/// window pixels from the top-left, as the mouse reports them. Actions:
/// <c>down X Y</c>, <c>move X Y</c>, <c>up [X Y]</c>, <c>key NAME</c> (escape or back, backspace,
/// enter, tab, left, right, delete), <c>type TEXT</c> (the rest of the line), <c>screenshot FILE</c>,
/// <c>quit</c>. Blank lines and lines starting with '#' are skipped; events run in time order.
/// </summary>
public sealed class InputScript
{
    private InputScript(List<ScriptEvent> events) => Events = events;

    public IReadOnlyList<ScriptEvent> Events { get; }

    public float EndTime => Events.Count == 0 ? 0f : Events[^1].Time;

    public static InputScript Load(string path) => Parse(File.ReadAllText(path), Path.GetFileName(path));

    /// <summary>Reads a script; a bad line throws a <see cref="FormatException"/> naming it.</summary>
    public static InputScript Parse(string text, string sourceName = "script")
    {
        ArgumentNullException.ThrowIfNull(text);
        var events = new List<ScriptEvent>();
        var lines = text.Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            var line = lines[i].TrimEnd('\r');
            var trimmed = line.Trim();
            if (trimmed.Length == 0 || trimmed.StartsWith('#'))
            {
                continue;
            }

            events.Add(ParseLine(trimmed, i + 1, sourceName));
        }

        // A stable sort keeps lines with the same time in the order written.
        var ordered = events.OrderBy(static e => e.Time).ToList();
        return new InputScript(ordered);
    }

    private static ScriptEvent ParseLine(string line, int number, string source)
    {
        var parts = line.Split((char[]?)null, 3, StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length < 2)
        {
            throw Error(source, number, "expected a time and an action");
        }

        if (!float.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var time) || !float.IsFinite(time) || time < 0f)
        {
            throw Error(source, number, $"'{parts[0]}' is not a time in seconds");
        }

        var rest = parts.Length > 2 ? parts[2] : "";
        var action = parts[1].ToLowerInvariant();
        switch (action)
        {
            case "down":
                return new ScriptEvent(number, time, ScriptAction.Down, Point(rest, source, number, required: true), InputKeys.None, "");
            case "move":
                return new ScriptEvent(number, time, ScriptAction.Move, Point(rest, source, number, required: true), InputKeys.None, "");
            case "up":
                var hasPoint = rest.Trim().Length > 0;
                return new ScriptEvent(number, time, ScriptAction.Up, hasPoint ? Point(rest, source, number, required: true) : new Vector2(float.NaN), InputKeys.None, "");
            case "key":
                return KeyEvent(rest.Trim().ToLowerInvariant(), time, number, source);
            case "type":
                // Everything after the single separating space is typed, spaces included.
                var text = line[(line.IndexOf(parts[1], StringComparison.Ordinal) + parts[1].Length)..];
                text = text.Length > 0 && text[0] == ' ' ? text[1..] : text;
                if (text.Length == 0)
                {
                    throw Error(source, number, "type needs some text");
                }

                return new ScriptEvent(number, time, ScriptAction.Type, default, InputKeys.None, text);
            case "screenshot":
                if (rest.Trim().Length == 0)
                {
                    throw Error(source, number, "screenshot needs a file name");
                }

                return new ScriptEvent(number, time, ScriptAction.Screenshot, default, InputKeys.None, rest.Trim());
            case "quit":
                return new ScriptEvent(number, time, ScriptAction.Quit, default, InputKeys.None, "");
            default:
                throw Error(source, number, $"unknown action '{parts[1]}' (down, move, up, key, type, screenshot, quit)");
        }
    }

    private static ScriptEvent KeyEvent(string name, float time, int number, string source)
    {
        if (name is "escape" or "back")
        {
            return new ScriptEvent(number, time, ScriptAction.Back, default, InputKeys.None, "");
        }

        var key = name switch
        {
            "backspace" => InputKeys.Backspace,
            "enter" => InputKeys.Enter,
            "tab" => InputKeys.Tab,
            "left" => InputKeys.Left,
            "right" => InputKeys.Right,
            "delete" => InputKeys.Delete,
            _ => throw Error(source, number, $"unknown key '{name}' (escape, back, backspace, enter, tab, left, right, delete)"),
        };
        return new ScriptEvent(number, time, ScriptAction.Key, default, key, "");
    }

    private static Vector2 Point(string text, string source, int number, bool required)
    {
        var xy = text.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
        if (xy.Length != 2
            || !float.TryParse(xy[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var x)
            || !float.TryParse(xy[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var y)
            || !float.IsFinite(x) || !float.IsFinite(y))
        {
            throw Error(source, number, required ? $"expected X Y pixel coordinates, got '{text.Trim()}'" : "bad coordinates");
        }

        return new Vector2(x, y);
    }

    private static FormatException Error(string source, int line, string message) =>
        new(string.Create(CultureInfo.InvariantCulture, $"{source} line {line}: {message}"));
}
