using System.Numerics;
using BoltBarrage.Engine.UI;

namespace BoltBarrage.Game;

/// <summary>
/// The pop-up speaker on the battle's screen: a portrait of the figure and its speech bubble,
/// shown while the <see cref="CharacterIncoming"/> it reads speaks and for a moment after. The boss's
/// speaker comes in from the other side, mirrored, with its text still reading the right way. In
/// Persian the whole arrangement is mirrored, like the rest of the screen: the soldier at the right.
/// </summary>
public sealed class GUICharacterIncoming : Widget
{
    public const float LingerSeconds = 1.2f;

    private static readonly UiColor Uniform = new(84, 104, 62);
    private static readonly UiColor BossCoat = new(120, 34, 40);
    private static readonly UiColor Skin = new(224, 178, 140);

    private readonly CharacterIncoming mSpeaker;
    private readonly Widget mContent;
    private readonly UiPanel mPortrait;
    private readonly UiImage mHelmet;
    private readonly UiImage mMouth;
    private readonly UiPanel mBubble;
    private readonly UiText mText;
    private float mLeft;
    private bool mWasSpeaking;

    public GUICharacterIncoming(CharacterIncoming speaker)
    {
        mSpeaker = speaker ?? throw new ArgumentNullException(nameof(speaker));
        Id = "hud.speaker";
        Name = "CharacterIncoming";
        RaycastTarget = false;
        MirrorInRightToLeft = true;
        this.At(0f, 0.62f, new Vector2(330f, 0f), new Vector2(620f, 240f));

        // This widget stays on to watch the speaker; only its content comes and goes.
        mContent = Add(new Widget { Name = "Content", RaycastTarget = false });
        mContent.Stretch();
        mPortrait = mContent.Add(new UiPanel { Name = "Character", Color = new UiColor(10, 14, 28, 220), CornerRadius = 110f, OutlineColor = UiPalette.Accent, OutlineWidth = 5f, RaycastTarget = false, MirrorInRightToLeft = true });
        mPortrait.At(0f, 0.5f, new Vector2(120f, 0f), new Vector2(220f, 220f));
        var body = mPortrait.Add(new UiImage { Name = "Body", Color = Uniform, CornerRadius = 40f, RaycastTarget = false });
        body.At(0.5f, 1f, new Vector2(0f, -30f), new Vector2(150f, 70f));
        var head = mPortrait.Add(new UiImage { Name = "Head", Color = Skin, CornerRadius = 45f, RaycastTarget = false });
        head.At(0.5f, 0.5f, new Vector2(0f, -5f), new Vector2(90f, 96f));
        mHelmet = mPortrait.Add(new UiImage { Name = "Helmet", Color = Uniform, CornerRadius = 30f, RaycastTarget = false });
        mHelmet.At(0.5f, 0.5f, new Vector2(0f, -50f), new Vector2(110f, 44f));
        mMouth = mPortrait.Add(new UiImage { Name = "Mouth", Color = new UiColor(90, 30, 30), CornerRadius = 6f, RaycastTarget = false });
        mMouth.At(0.5f, 0.5f, new Vector2(0f, 25f), new Vector2(34f, 12f));

        mBubble = mContent.Add(new UiPanel { Name = "DialogText", Color = UiColor.White, CornerRadius = 36f, OutlineColor = new UiColor(20, 24, 40), OutlineWidth = 5f, RaycastTarget = false, MirrorInRightToLeft = true });
        mBubble.At(0f, 0.5f, new Vector2(420f, -20f), new Vector2(360f, 130f));
        mText = mBubble.Add(new UiText { Name = "Text", FontSize = 72f, Bold = true, Color = new UiColor(20, 24, 40), HorizontalAlignment = UiTextAlign.Center, Direction = UiTextDirection.LeftToRight, RaycastTarget = false });
        mText.Stretch(16f, 0f, 16f, 0f);
        mContent.Active = false;
    }

    /// <summary>Whether the speaker is on screen.</summary>
    public bool Showing => mContent.Active;

    public UiText Text => mText;

    public UiPanel Portrait => mPortrait;

    protected override bool NeedsTick => true;

    protected override void Tick(float unscaledDeltaTime)
    {
        var speaking = mSpeaker.IsSpeaking;
        if (speaking && !mWasSpeaking)
        {
            Present();
        }

        mWasSpeaking = speaking;
        if (!mContent.Active)
        {
            return;
        }

        var text = mSpeaker.DialogText;
        if (!mText.Content.SequenceEqual(text))
        {
            mText.SetText(text);
        }

        mMouth.Size = new Vector2(34f, text.Length % 2 == 0 ? 12f : 26f);
        if (speaking)
        {
            mLeft = LingerSeconds;
            return;
        }

        mLeft -= unscaledDeltaTime;
        if (mLeft <= 0f)
        {
            mContent.Active = false;
        }
    }

    private void Present()
    {
        // The boss's speaker stands at the other edge, facing the other way.
        var mirrored = mSpeaker.CharacterScaleX < 0f;
        this.At(mirrored ? 1f : 0f, 0.62f, new Vector2(mirrored ? -330f : 330f, 0f), new Vector2(620f, 240f));
        mPortrait.At(mirrored ? 1f : 0f, 0.5f, new Vector2(mirrored ? -120f : 120f, 0f), new Vector2(220f, 220f));
        mBubble.At(mirrored ? 1f : 0f, 0.5f, new Vector2(mirrored ? -420f : 420f, -20f), new Vector2(360f, 130f));
        var tone = mSpeaker.Boss ? BossCoat : Uniform;
        mHelmet.Color = tone;
        mPortrait.OutlineColor = mSpeaker.Angry || mSpeaker.Boss ? UiPalette.Danger : UiPalette.Accent;
        mLeft = LingerSeconds;
        mContent.Active = true;
    }
}
