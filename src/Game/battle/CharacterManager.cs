using System.Numerics;
using BoltBarrage.Engine;
using BoltBarrage.Engine.Animation;
using BoltBarrage.Engine.Rendering;

namespace BoltBarrage.Game;

/// <summary>
/// The player's soldier on the base. The battle sets its animator's "State" to a
/// <see cref="CharacterState"/>; the figure's arms follow the state it enters. <see cref="RightHand"/>
/// is the hand a warbot that takes the gun hides.
/// </summary>
public sealed class CharacterManager : Component, IBattleCharacter, IAnimatorStateListener
{
    public const string StateParameter = "State";

    private static CharacterManager? sInstance;

    private Animator? mAnimator;
    private IBattleCharacter? mPrevious;

    static CharacterManager() => EngineHost.HostStarted += static _ => sInstance = null;

    /// <summary>Shown or hidden by <see cref="SetLeftHandActive"/>.</summary>
    public GameObject? RightHand;

    /// <summary>The arms, turned by the state the figure is in.</summary>
    public Transform? Arms;

    public static CharacterManager? Instance => IsHeld(sInstance) ? sInstance : null;

    public Animator? Animator => mAnimator;

    /// <summary>The soldier's current state as its animator holds it.</summary>
    public CharacterState State => (CharacterState)(mAnimator?.GetInteger(StateParameter) ?? 0);

    public static void ChangeState(CharacterState state) => Instance?.mAnimator?.SetInteger(StateParameter, (int)state);

    void IBattleCharacter.ChangeState(CharacterState state) => ChangeState(state);

    public void SetLeftHandActive(bool show) => RightHand?.SetActive(show);

    public void OnStateEnter(Animator animator, string stateName)
    {
        if (Arms == null)
        {
            return;
        }

        // Rest: arms down; shooting: arms forward on the gun; perk: arms raised to call it in.
        var pitch = stateName switch
        {
            nameof(CharacterState.Shooting) => -80f,
            nameof(CharacterState.Perk) => -160f,
            _ => 0f,
        };
        Arms.LocalRotation = MathUtil.FromEulerDegrees(pitch, 0f, 0f);
    }

    /// <summary>Makes the soldier standing at a point of the base, facing the field.</summary>
    public static CharacterManager Build(Vector3 position)
    {
        var root = new GameObject("Soldier");
        root.Transform.Position = position;
        var body = root.AddComponent<ShapeVisual>();
        var uniform = new ColorRgba(84, 104, 62);
        var dark = new ColorRgba(46, 56, 36);
        var skin = new ColorRgba(224, 178, 140);
        body.AddPart(ShapePart.Box(new Vector3(0.35f, 0.9f, 0.35f), dark, new Vector3(-0.2f, 0.45f, 0f)));
        body.AddPart(ShapePart.Box(new Vector3(0.35f, 0.9f, 0.35f), dark, new Vector3(0.2f, 0.45f, 0f)));
        body.AddPart(ShapePart.Box(new Vector3(0.8f, 0.85f, 0.45f), uniform, new Vector3(0f, 1.32f, 0f)));
        body.AddPart(ShapePart.Sphere(0.5f, skin, new Vector3(0f, 2f, 0f)));
        body.AddPart(ShapePart.Sphere(0.58f, uniform, new Vector3(0f, 2.12f, 0f)) with { Size = new Vector3(0.58f, 0.3f, 0.58f) });

        var arms = new GameObject("Arms");
        arms.Transform.SetParent(root.Transform, keepWorldPosition: false);
        arms.Transform.LocalPosition = new Vector3(0f, 1.65f, 0f);
        var left = arms.AddComponent<ShapeVisual>();
        left.AddPart(ShapePart.Box(new Vector3(0.22f, 0.8f, 0.22f), uniform, new Vector3(-0.52f, -0.38f, 0f)));

        var hand = new GameObject("RightHand");
        hand.Transform.SetParent(arms.Transform, keepWorldPosition: false);
        hand.AddComponent<ShapeVisual>().AddPart(ShapePart.Box(new Vector3(0.22f, 0.8f, 0.22f), uniform, new Vector3(0.52f, -0.38f, 0f)));

        var animator = root.AddComponent<Animator>();
        animator.AddParameter(StateParameter, AnimatorParameterType.Int);
        foreach (var state in Enums.ValuesOf<CharacterState>())
        {
            animator.AddState(state.ToString());
            animator.AddAnyStateTransition(state.ToString()).When(StateParameter, ConditionMode.Equals, (int)state);
        }

        animator.DefaultState = animator.GetState(nameof(CharacterState.Rest));
        var soldier = root.AddComponent<CharacterManager>();
        soldier.RightHand = hand;
        soldier.Arms = arms.Transform;
        return soldier;
    }

    private static bool IsHeld(CharacterManager? soldier) =>
        soldier != null && !soldier.IsDestroyed && soldier.GameObject.Host == EngineHost.CurrentOrNull && EngineHost.CurrentOrNull != null;

    protected override void OnCreated()
    {
        mAnimator = GetComponent<Animator>();
        if (!IsHeld(sInstance))
        {
            sInstance = this;
        }

        mPrevious = BattleLinks.Character;
        BattleLinks.Character = this;
    }

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(BattleLinks.Character, this) && mPrevious != null)
        {
            BattleLinks.Character = mPrevious;
        }

        if (ReferenceEquals(sInstance, this))
        {
            sInstance = null;
        }
    }
}
