/*
 * Checks the loot box scene shown inside the loot window: its animation, camera framing, card
 * burst, allocations and the picture used when there is no stage. Tests open a box by
 * LootBoxManager.OpenBox, move time on with game.Seconds or single frames, and compare the pose of
 * LootBoxModel, the animator state and the effect with the window's state. The box object is
 * reused between openings, so its state has to start over each time. Waiting times add up from the
 * opening, so changing one shifts the moment that later checks look at.
 */
using System.Numerics;
using BoltBarrage.Engine;
using BoltBarrage.Engine.Rendering;
using BoltBarrage.Engine.UI;

namespace BoltBarrage.Game.Tests.menus;

public sealed class LootBoxStageTests
{
    /// <summary>
    /// Looked up on each use, because every test starts its own game with its own window.
    /// </summary>
    private static UILootBoxWindow Window => UIManager.Instance.LootBoxWindow!;

    /// <summary>
    /// Starts a game and lets the menu settle for half a second. The caller owns the result and
    /// disposes it.
    /// </summary>
    private static MenuGame Menu()
    {
        var game = new MenuGame();
        game.RunToMenu();
        game.Seconds(0.5f);
        return game;
    }

    /// <summary>
    /// Builds the canvas's draw list and looks for a scene view that uses this very camera. That
    /// tells whether the stage is really drawn, not just whether its objects are active.
    /// </summary>
    private static bool DrawsStage(MenuGame game, Camera camera)
    {
        var list = new UiDrawList();
        game.Canvas.BuildDrawList(list);
        foreach (var command in list.Commands)
        {
            if (command.Kind == UiDrawCommandKind.SceneView && ReferenceEquals(command.Camera, camera))
            {
                return true;
            }
        }

        return false;
    }

    // How high the lid's (or hatch's) far edge stands above the box's mouth, in world units.
    private static float LidRise(LootBoxModel model)
    {
        var lid = model.Lid!;
        // A chest lid hinges along the back, so its far edge lies one depth forward. A hatch with
        // two doors hinges at the sides, so the edge of one door lies half a width inward. Shut,
        // either edge is about level with the hinge and the rise is near 0.
        var edge = model.SecondLid is null ? new Vector3(0f, 0f, -LootBoxLook.Depth) : new Vector3(LootBoxLook.Width * 0.5f, 0f, 0f);
        return Vector3.Transform(edge, lid.LocalToWorld).Y - lid.Position.Y;
    }

    [Theory]
    [InlineData(lootBoxType.Common)]
    [InlineData(lootBoxType.RareRobotBox)]
    public void A_box_drops_in_opens_bursts_with_every_card_and_goes_back_to_idle_in_front_of_its_camera(lootBoxType type)
    {
        using var game = Menu();
        var stage = LootBoxManager.Instance!;
        var camera = stage.StageCamera;
        Assert.False(DrawsStage(game, camera));

        var box = LootBoxManager.OpenBox(type);
        var model = box.GetComponent<LootBoxModel>()!;
        Assert.True(box.RemainingCards >= 1);
        Assert.Same(camera, Window.StageView.Camera);
        // The flat picture is off while the stage shows the model.
        Assert.False(game.Find("loot.window.box").Active);

        // The opening: small and high at first, shut while it shakes, open at the end.
        game.Host.Frame(MenuGame.Frame);
        Assert.Equal(LootBox.OpenTrigger, box.Animator.CurrentStateName);
        Assert.True(model.Pose.Scale < 0.6f && model.Pose.Lift > 0.5f, model.Pose.ToString());
        game.Seconds(0.5f);
        Assert.True(DrawsStage(game, camera));
        // Half a second in, the box is on screen but its lid has not begun to open.
        Assert.Equal(0f, model.Pose.Lid);
        Assert.True(LidRise(model) < 0.05f);
        // Brings the time since the opening to just over a second, when lid and glow are fully up
        // but no card has come out yet.
        game.Seconds(0.55f);
        Assert.True(model.Pose is { Lid: 1f, Glow: 1f }, model.Pose.ToString());
        Assert.True(LidRise(model) > 0.3f, "the lid stands open");
        Assert.False(box.Effect!.ActiveSelf);

        // The first card comes out: a hop and the burst, which ends after a second and a half.
        game.Seconds(0.3f);
        Assert.Equal(1, Window.ShownCards);
        Assert.Equal(LootBox.ClickTrigger, box.Animator.CurrentStateName);
        Assert.True(box.Effect.ActiveSelf);
        // The burst is still running after these 1.3 seconds and over after 0.3 more, which
        // brackets its end.
        game.Seconds(1.3f);
        Assert.True(box.Effect.ActiveSelf);
        game.Seconds(0.3f);
        Assert.False(box.Effect.ActiveSelf);
        Assert.Equal(1f, model.Pose.Lid);

        // Each click moves the window on until every card has been shown; one more click then
        // closes it.
        while (Window.CurrentState != LootBoxState.Finish)
        {
            Window.On_Click();
        }

        Window.On_Click();
        game.Seconds(0.3f);
        Assert.False(Window.IsOpen);
        Assert.False(box.GameObject.ActiveSelf);
        Assert.False(box.Effect.ActiveSelf);
        Assert.False(DrawsStage(game, camera));

        // Next time it starts over from the drop, shut.
        var again = LootBoxManager.OpenBox(type);
        // The same object comes back, so a lid left open by the last visit would show here.
        Assert.Same(box, again);
        game.Host.Frame(MenuGame.Frame);
        Assert.Equal(LootBox.OpenTrigger, again.Animator.CurrentStateName);
        Assert.Equal(0f, model.Pose.Lid);
    }

    [Fact]
    public void A_card_straight_after_another_starts_the_burst_again()
    {
        using var game = Menu();

        // A new player's chest always holds two kinds.
        var box = LootBoxManager.OpenBox(lootBoxType.Common);
        Assert.Equal(2, box.RemainingCards);
        var effect = box.Effect!.GetComponent<LootBoxEffect>()!;
        // Long enough for the opening to finish and the first card to come out by itself.
        game.Seconds(1.3f);
        Assert.Equal(1, Window.ShownCards);
        game.Seconds(1f);
        Assert.True(effect.Time > 0.9f);

        Window.On_Click();
        game.Host.Frame(MenuGame.Frame);
        Assert.Equal(LootBox.ClickTrigger, box.Animator.CurrentStateName);
        Assert.True(box.Animator.NormalizedTime < 0.2f, "the hop starts over");
        Assert.True(box.Effect.ActiveSelf);
        Assert.True(effect.Time < 0.1f);
        // The first burst was more than 0.9 seconds old at the click. With 1.4 more it would be
        // past its 1.5 seconds, so an effect still active here must have been restarted.
        game.Seconds(1.4f);
        Assert.True(box.Effect.ActiveSelf, "the burst runs its full time from the second card");
    }

    [Theory]
    [InlineData(lootBoxType.Common)]
    [InlineData(lootBoxType.Legendry)]
    [InlineData(lootBoxType.CommonRobotBox)]
    [InlineData(lootBoxType.RareRobotBox)]
    public void The_stage_camera_frames_the_whole_box_and_its_open_lid_inside_the_view(lootBoxType type)
    {
        using var game = Menu();
        var box = LootBoxManager.OpenBox(type);
        game.Seconds(1.1f);
        var camera = LootBoxManager.Instance!.StageCamera;
        // The camera's aspect has to match the window's stage area, or the box would be drawn
        // stretched.
        Assert.Equal(UILootBoxWindow.StageSize.X / UILootBoxWindow.StageSize.Y, camera.Aspect, 2);

        var model = box.GetComponent<LootBoxModel>()!;
        var body = model.Body!;
        var w = LootBoxLook.Width * 0.5f;
        var d = LootBoxLook.Depth * 0.5f;

        // Open and still, then at the top of the hop a card makes.
        foreach (var pose in new[] { model.Pose, LootBoxAnimation.At(LootBox.ClickTrigger, LootBoxAnimation.ClickSeconds * 0.5f) })
        {
            // The pose is set by hand and the corners are measured at once, with no frame in
            // between that could animate over it.
            model.Apply(pose);
            Vector3[] corners =
            [
                body.TransformPoint(new Vector3(-w, 0f, -d)), body.TransformPoint(new Vector3(w, 0f, -d)),
                body.TransformPoint(new Vector3(-w, LootBoxLook.Height, d)), body.TransformPoint(new Vector3(w, LootBoxLook.Height, d)),

                // The lid's rounded top and its latch; or the outer edge of a hatch door and the antenna's tip.
                model.Lid!.TransformPoint(model.SecondLid is null ? new Vector3(0f, 0.3f, -LootBoxLook.Depth) : new Vector3(w, 0.1f, 0f)),
                model.Lid.TransformPoint(model.SecondLid is null ? new Vector3(0f, 0.12f, -LootBoxLook.Depth - 0.05f) : new Vector3(0.2f, 0.6f, 0.15f)),
                model.Light!.Transform.TransformPoint(new Vector3(0f, LootBoxLook.LightHeight, 0f)),
            ];
            foreach (var corner in corners)
            {
                // Viewport coordinates run from 0 to 1, so the limits keep a margin of 5% on each
                // side. The depth check rules out points in front of the near plane.
                var seen = camera.WorldToViewportPoint(corner);
                Assert.InRange(seen.X, 0.05f, 0.95f);
                Assert.InRange(seen.Y, 0.05f, 0.95f);
                Assert.True(seen.Z > camera.NearClip);
            }
        }

        // The sparks of a card's burst stay inside the view all the way.
        game.Seconds(0.3f);
        var sparks = box.Effect!.GetComponent<ShapeVisual>()!;
        Assert.True(box.Effect.ActiveSelf);
        // The number of frames is kept just short of the whole burst, so the sparks are followed
        // along nearly all of their path.
        for (var frame = 0; frame < 88; frame++)
        {
            game.Host.Frame(MenuGame.Frame);
            for (var i = 0; i < LootBoxEffect.SparkCount; i++)
            {
                // Part offsets are local to the effect, so they are turned into world positions
                // before the camera projects them.
                var seen = camera.WorldToViewportPoint(sparks.Transform.TransformPoint(sparks.Parts[i].Offset));
                Assert.InRange(seen.X, 0.02f, 0.98f);
                Assert.InRange(seen.Y, 0.02f, 0.96f);
            }
        }
    }

    [Fact]
    public void The_moves_of_the_box_never_jump_between_frames()
    {
        // Samples each animation 60 times a second for 2.5 seconds and limits the change from one
        // sample to the next. A gap between two phases of a move would show as a step above the
        // limit.
        foreach (var state in new[] { LootBox.OpenTrigger, LootBox.ClickTrigger, LootBox.IdleTrigger })
        {
            var previous = LootBoxAnimation.At(state, 0f);
            for (var frame = 1; frame <= 150; frame++)
            {
                var pose = LootBoxAnimation.At(state, frame / 60f);
                Assert.True(MathF.Abs(pose.Scale - previous.Scale) < 0.25f, $"{state} scale at frame {frame}");
                Assert.True(MathF.Abs(pose.Lift - previous.Lift) < 0.15f, $"{state} lift at frame {frame}");
                Assert.True(MathF.Abs(pose.Lid - previous.Lid) < 0.3f, $"{state} lid at frame {frame}");
                Assert.True(MathF.Abs(pose.Glow - previous.Glow) < 0.2f, $"{state} glow at frame {frame}");
                Assert.True(MathF.Abs(pose.Turn - previous.Turn) < 1f, $"{state} turn at frame {frame}");
                previous = pose;
            }
        }

        // A card coming out and the rest after it keep the lid open; idle keeps it shut.
        Assert.Equal(1f, LootBoxAnimation.At(LootBox.ClickTrigger, 0f).Lid);
        // Long after both moves have ended they rest with the same lid, so going from one state to
        // the other causes no jerk.
        Assert.Equal(LootBoxAnimation.At(LootBox.OpenTrigger, 5f).Lid, LootBoxAnimation.At(LootBox.ClickTrigger, 5f).Lid);
        Assert.Equal(0f, LootBoxAnimation.At(LootBox.IdleTrigger, 3f).Lid);
    }

    [Fact]
    public void Frames_of_a_box_on_its_stage_allocate_nothing_while_it_bursts_and_waits()
    {
        using var game = Menu();
        LootBoxManager.OpenBox(lootBoxType.Epic);
        var list = new UiDrawList();
        game.Seconds(1.3f);
        Assert.Equal(1, Window.ShownCards);
        // Built once before counting, so that the list has already grown to its working size and
        // later frames can reuse it.
        game.Canvas.BuildDrawList(list);

        // The counter covers this thread only, and nothing but the frames and the draw lists runs
        // between the two readings.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var frame = 0; frame < 90; frame++)
        {
            game.Host.Frame(MenuGame.Frame);
            game.Canvas.BuildDrawList(list);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void A_box_opened_with_no_stage_shows_its_picture_instead()
    {
        using var game = new MenuGame();
        game.RunToMenu();
        game.Seconds(0.5f);
        // OpenBox is static and still returns a box without the stage, but one that has no model
        // to show.
        GameObject.Destroy(LootBoxManager.Instance!.GameObject);

        // Lets the destruction take effect before the box is opened.
        game.Host.Frame(MenuGame.Frame);
        var box = LootBoxManager.OpenBox(lootBoxType.Rare);
        Assert.Null(box.GetComponent<LootBoxModel>());
        // With no camera the stage view stays empty, so the window has to turn on the picture of
        // the opened box type.
        Assert.Null(Window.StageView.Camera);
        Assert.True(game.Find("loot.window.box").Active);
        Assert.Equal(LootBoxManager.LootBoxIcon(lootBoxType.Rare), Window.BoxPicture);
    }
}
