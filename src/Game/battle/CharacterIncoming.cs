using System.Collections;
using System.Numerics;
using BoltBarrage.Engine;

namespace BoltBarrage.Game;

/// <summary>Who the pop-up speaker is.</summary>
public enum IncomingType
{
    /// <summary>The boss's speaker; faces the other way.</summary>
    Chitler = 0,
    AngrySoldier = 1,
    SpeakSoldier = 2,
}

/// <summary>What the player's soldier is doing.</summary>
public enum CharacterState
{
    Rest = 0,
    Shooting = 1,
    Perk = 2,
}

/// <summary>
/// The speaking character that pops up in battle: it picks its pose and mumbles five random
/// symbols and a mark. The figure and its dialog widget are drawn by the interface, which reads
/// the flags, the scales and <see cref="DialogText"/> from here.
/// </summary>
public sealed class CharacterIncoming : Component
{
    private static readonly string[] mCharacters = ["@", "#", "%", "$", "&", "*"];

    private Routine? mSpeech;

    /// <summary>The text the dialog shows.</summary>
    public string DialogText { get; private set; } = string.Empty;

    /// <summary>The figure's "Angry" animation flag.</summary>
    public bool Angry { get; private set; }

    /// <summary>The figure's "Speak" animation flag.</summary>
    public bool Speak { get; private set; }

    /// <summary>The figure's "Boss" animation flag.</summary>
    public bool Boss { get; private set; }

    /// <summary>The figure's horizontal scale: −1 mirrors it.</summary>
    public float CharacterScaleX { get; private set; } = 1f;

    /// <summary>The dialog's horizontal scale, mirrored with the figure so the text still reads the right way.</summary>
    public float DialogScaleX { get; private set; } = 1f;

    public bool IsSpeaking => mSpeech is { IsDone: false };

    public void StartSpeak(IncomingType type)
    {
        Angry = false;
        Speak = false;
        Boss = false;
        switch (type)
        {
            case IncomingType.SpeakSoldier:
                Speak = true;
                SetMirrored(false);
                break;
            case IncomingType.AngrySoldier:
                Angry = true;
                SetMirrored(false);
                break;
            case IncomingType.Chitler:
                Boss = true;
                SetMirrored(true);
                break;
        }

        // A new speech replaces one still being typed, so their symbols never mix.
        StopRoutine(mSpeech);
        mSpeech = StartRoutine(Speech());
    }

    private void SetMirrored(bool mirrored)
    {
        CharacterScaleX = mirrored ? -1f : 1f;
        DialogScaleX = CharacterScaleX;
        var scale = Transform.LocalScale;
        Transform.LocalScale = new Vector3(MathF.Abs(scale.X) * CharacterScaleX, scale.Y, scale.Z);
    }

    // Real time, so the speech keeps its pace in slow motion and while the battle is paused.
    private IEnumerator Speech()
    {
        DialogText = string.Empty;
        yield return Wait.RealSeconds(0.2f);
        while (DialogText.Length < 5)
        {
            DialogText += mCharacters[GameRandom.Range(0, mCharacters.Length)];
            yield return Wait.RealSeconds(0.1f);
        }

        DialogText += GameRandom.Range(0, 2) == 0 ? "!" : "?";
    }
}
