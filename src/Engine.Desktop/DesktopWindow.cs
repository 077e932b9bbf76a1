using System.Diagnostics;
using System.Numerics;
using BoltBarrage.Engine.Audio;
using BoltBarrage.Engine.Diagnostics;
using BoltBarrage.Engine.Desktop.Interface;
using BoltBarrage.Engine.Rendering;
using BoltBarrage.Engine.Time;
using BoltBarrage.Engine.UI;
using Raylib_cs;

namespace BoltBarrage.Engine.Desktop;

/// <summary>
/// Runs the game in a window: feeds the mouse and keys to the host as its pointer and back key,
/// steps a frame, draws the scene and the overlays, plays the sound, and records screenshots or
/// follows an input script when asked to.
/// </summary>
public static class DesktopWindow
{
    /// <summary>Exit code when no window could be opened.</summary>
    public const int NoDisplayExitCode = 1;

    /// <summary>Opens the window, lets <paramref name="startGame"/> set up the host, and runs until the end; returns the exit code.</summary>
    public static int Run(DesktopRunOptions options, Action<EngineHost> startGame)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(startGame);
        if (!Open(options.Title, options.Width, options.Height, options.VSync, out var problem))
        {
            Console.Error.WriteLine(problem);
            return NoDisplayExitCode;
        }

        try
        {
            using var session = new WindowSession(options);
            return session.Run(startGame);
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    /// <summary>Opens the window (without multisampling if the display has none); false with the reason when there is no display.</summary>
    internal static bool Open(string title, int width, int height, bool vsync, out string problem)
    {
        problem = DisplayCheck.ProblemOrNull() ?? "";
        if (problem.Length > 0)
        {
            return false;
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow | (vsync ? ConfigFlags.VSyncHint : 0);

        // First a hidden window without multisampling, to learn what draws. A software rasteriser
        // fills four samples a pixel on the processor, about three quarters of a battle frame for
        // the same picture, so it keeps this window; a graphics card gets one with four samples.
        // (Closing the only window of a virtual display can reset the display under the next one.)
        Raylib.SetConfigFlags(flags | ConfigFlags.HiddenWindow);
        Raylib.InitWindow(width, height, title);
        if (Raylib.IsWindowReady() && GraphicsRenderer.CurrentName() is { } renderer && GraphicsRenderer.IsSoftware(renderer))
        {
            Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
            EngineLog.Info($"[Window] {renderer} draws in software: no multisampling, so frames keep their pace.");
        }
        else
        {
            if (Raylib.IsWindowReady())
            {
                Raylib.CloseWindow();
            }

            Raylib.SetConfigFlags(flags | ConfigFlags.Msaa4xHint);
            Raylib.InitWindow(width, height, title);
            if (!Raylib.IsWindowReady())
            {
                Raylib.SetConfigFlags(flags);
                Raylib.InitWindow(width, height, title);
            }
        }

        if (!Raylib.IsWindowReady())
        {
            problem = "Could not open a window: the display refused an OpenGL 3.3 context. Run with --headless, or check the display and its drivers.";
            return false;
        }

        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(320, 180);
        return true;
    }

    private sealed class WindowSession : IDisposable
    {
        private readonly DesktopRunOptions mOptions;
        private readonly SceneRenderer mRenderer;
        private readonly DebugOverlay mDebug;
        private readonly RaylibAudioBackend? mAudio;
        private readonly FontLibrary mFonts;
        private readonly UiRenderer mInterface;
        private readonly SceneViewPainter mSceneViews;
        private EngineHost? mHost;
        private int mScriptIndex;
        private readonly ScriptPointer mScriptPointer = new();
        private bool mFocused = true;
        private bool mScreenshotTaken;
        private bool mFailed;
        private bool mSyncIgnored;
        private int mSyncFrames;
        private int mFastFrames;
        private int mAppliedCap;
        private readonly UiDrawListCopy mLastPicture = new();
        private long mPictureDrawnAt;
        private bool mSkippedSinceDrawn;
        private int mKeptFrames;

        // How long an unchanged screen may go without being drawn afresh.
        private const double StillRedrawSeconds = 1.0;

        // Frames timed before deciding whether vertical sync holds.
        private const int SyncProbeFrames = 30;

        public WindowSession(DesktopRunOptions options)
        {
            mOptions = options;
            mRenderer = new SceneRenderer { Instancing = options.Instancing };
            mDebug = new DebugOverlay(mRenderer);
            mAudio = RaylibAudioBackend.TryOpen();
            mFonts = FontLibrary.LoadShipped();
            mInterface = new UiRenderer(mFonts);
            mSceneViews = new SceneViewPainter(mRenderer);
            mInterface.SceneViews = mSceneViews;
        }

        public int Run(Action<EngineHost> startGame)
        {
            var fixedStep = mOptions.UseFixedStep;
            var steppedClock = fixedStep ? new ManualMonotonicClock() : null;
            var host = mHost = new EngineHost(new EngineHostOptions
            {
                RandomSeed = mOptions.Seed,
                ScreenWidth = Raylib.GetScreenWidth(),
                ScreenHeight = Raylib.GetScreenHeight(),
                MonotonicClock = steppedClock,

                // A recorded run's wall clock moves with its fixed steps, so wall-clock countdowns match the frames.
                WallClock = steppedClock != null ? new MonotonicWallClock(DateTime.Now, steppedClock) : null,
            });
            if (mAudio != null)
            {
                AudioSystem.Of(host).Backend = mAudio;
            }

            // The game's interface is measured with the same fonts it is drawn with.
            var canvas = InterfaceService.Of(host).Canvas;
            canvas.TextMeasurer = mInterface.CreateMeasurer(canvas);
            startGame(host);

            var runTime = 0.0;
            var frames = 0;
            var frameStart = Stopwatch.GetTimestamp();
            while (true)
            {
                if (Raylib.WindowShouldClose())
                {
                    break;
                }

                // Timed here rather than by the window library, which only times frames it draws.
                var now = Stopwatch.GetTimestamp();
                var delta = fixedStep ? DesktopRunOptions.FixedStepSeconds : (float)Stopwatch.GetElapsedTime(frameStart, now).TotalSeconds;
                frameStart = now;
                runTime += delta;
                frames++;
                host.Screen.Resize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
                if (mOptions.Script != null)
                {
                    FeedScript(host, runTime, beforeFrame: true);
                }
                else
                {
                    FeedWindowInput(host);
                }

                host.BeginFrame(delta);
                mAudio?.Pump();

                var ui = mInterface.Prepare(canvas);
                if (!ScreenshotDue(runTime) && KeepsLastPicture(ui, now))
                {
                    // Nothing on screen would change: the window keeps showing the last picture.
                    Raylib.PollInputEvents();
                    host.EndFrame();
                    WaitOutFrame(now);
                    mKeptFrames++;
                    if (host.QuitRequested || Finished(frames))
                    {
                        break;
                    }

                    continue;
                }

                Raylib.BeginDrawing();
                // A screen the interface covers whole (a menu's backdrop) hides the 3D scene: a
                // software rasteriser would spend a frame's worth of filling on it for nothing.
                if (ui.CoverIndex < 0)
                {
                    mRenderer.DrawAtQuality(host, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
                }
                else
                {
                    Raylib.ClearBackground(Color.Black);
                }

                mInterface.Draw(ui);
                var width = Raylib.GetScreenWidth();
                var height = Raylib.GetScreenHeight();
                var overlays = mOptions.Overlays;
                for (var i = 0; i < overlays.Count; i++)
                {
                    overlays[i].Draw(host, width, height);
                }

                mDebug.Draw(host, width, height);
                if (mOptions.ScreenshotPath != null && !mScreenshotTaken && runTime >= mOptions.ScreenshotAfterSeconds - 1e-6)
                {
                    mScreenshotTaken = true;
                    mFailed |= !SaveScreenshot(mOptions.ScreenshotPath);
                }

                if (mOptions.Script != null)
                {
                    FeedScript(host, runTime, beforeFrame: false);
                }

                Raylib.EndDrawing();
                host.EndFrame();
                Pace(host);
                RememberPicture(ui, now);
                mOptions.Replay?.AfterFrame(host, mRenderer);

                if (host.QuitRequested || Finished(frames))
                {
                    break;
                }
            }

            if (mKeptFrames > 0)
            {
                EngineLog.Info($"[Window] {mKeptFrames} of {frames} frames kept the last picture (nothing on screen changed).");
            }

            // Every way out lets the game save first (a close button included).
            host.Quit();
            return mFailed ? 1 : 0;
        }

        public void Dispose()
        {
            mHost?.Dispose();
            mSceneViews.Dispose();
            mRenderer.Dispose();
            mFonts.Dispose();
            mAudio?.Dispose();
        }

        /// <summary>
        /// True when this frame would draw exactly the last picture: a screen the interface covers
        /// whole (no 3D scene under it, no 3D view in it) whose commands have not changed. Such a
        /// frame is not drawn again, so an idle menu costs next to nothing; the picture is still
        /// drawn afresh every <see cref="StillRedrawSeconds"/> (a window uncovered on a desktop
        /// without a compositor gets its pixels back), and whenever a screenshot is due. Timed runs
        /// (with overlays) draw every frame.
        /// </summary>
        private bool KeepsLastPicture(UiDrawList ui, long now)
        {
            if (mOptions.Overlays.Count > 0 || mDebug.Shown || ui.CoverIndex < 0
                || Stopwatch.GetElapsedTime(mPictureDrawnAt, now).TotalSeconds >= StillRedrawSeconds)
            {
                return false;
            }

            return mLastPicture.Matches(ui);
        }

        private void RememberPicture(UiDrawList ui, long drawnAt)
        {
            if (ui.CoverIndex < 0)
            {
                if (mLastPicture.HasCopy)
                {
                    mLastPicture.Forget();
                }

                return;
            }

            mLastPicture.Keep(ui);
            mPictureDrawnAt = drawnAt;
        }

        /// <summary>True when this frame's picture is to be saved, so it must be drawn.</summary>
        private bool ScreenshotDue(double runTime)
        {
            if (mOptions.ScreenshotPath != null && !mScreenshotTaken && runTime >= mOptions.ScreenshotAfterSeconds - 1e-6)
            {
                return true;
            }

            var events = mOptions.Script?.Events;
            return events != null && mScriptIndex < events.Count
                && events[mScriptIndex].Action == ScriptAction.Screenshot && events[mScriptIndex].Time <= runTime + 1e-6;
        }

        /// <summary>Sleeps out the rest of a frame that was not drawn, at the pace a drawn one would keep.</summary>
        private void WaitOutFrame(long frameStart)
        {
            mSkippedSinceDrawn = true;
            var rate = mAppliedCap;
            if (rate <= 0)
            {
                var refresh = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
                rate = refresh > 0 ? refresh : FramePacing.DefaultCap;
            }

            var left = (1.0 / rate) - Stopwatch.GetElapsedTime(frameStart).TotalSeconds;
            if (left > 0.0005)
            {
                Thread.Sleep(TimeSpan.FromSeconds(left));
            }
        }

        /// <summary>
        /// Holds the window to the host's frame cap unless vertical sync already paces it. With vsync
        /// asked for, frames run free while they are watched thirty at a time; once most frames of
        /// such a run come faster than the display refreshes (a display or driver that ignores
        /// vsync), the cap takes over for good. Slow frames (loading, a busy machine) prove nothing.
        /// </summary>
        private void Pace(EngineHost host)
        {
            var cap = mOptions.CapFrames ? FramePacing.Of(host).Cap : 0;
            if (!mOptions.VSync)
            {
                mSyncIgnored = true;
            }
            else if (mSkippedSinceDrawn)
            {
                // The first frame drawn after kept ones was not paced by the display: no proof either way.
                mSkippedSinceDrawn = false;
            }
            else if (!mSyncIgnored && cap > 0)
            {
                var refresh = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
                var expected = 1.0 / (refresh > 0 ? refresh : 60);
                if (Raylib.GetFrameTime() < expected * 0.75)
                {
                    mFastFrames++;
                }

                if (++mSyncFrames == SyncProbeFrames)
                {
                    mSyncIgnored = mFastFrames > SyncProbeFrames / 2;
                    mSyncFrames = 0;
                    mFastFrames = 0;
                    if (mSyncIgnored)
                    {
                        EngineLog.Info($"[Window] Vertical sync does not pace the frames; holding them to {cap} a second.");
                    }
                }
            }

            var wanted = mSyncIgnored ? cap : 0;
            if (wanted != mAppliedCap)
            {
                mAppliedCap = wanted;
                Raylib.SetTargetFPS(wanted);
            }
        }

        private bool Finished(int frames)
        {
            if (mOptions.MaxFrames is { } max && frames >= max)
            {
                return true;
            }

            if (!mOptions.Recording || mOptions.MaxFrames != null)
            {
                return false;
            }

            var shotDone = mOptions.ScreenshotPath == null || mScreenshotTaken;
            var scriptDone = mOptions.Script == null || mScriptIndex >= mOptions.Script.Events.Count;
            return shotDone && scriptDone;
        }

        private void FeedWindowInput(EngineHost host)
        {
            var input = host.Input;
            var mouse = Raylib.GetMousePosition();
            input.SetPointer(Raylib.IsMouseButtonDown(MouseButton.Left), new Vector2(mouse.X, Raylib.GetScreenHeight() - mouse.Y));
            var wheel = Raylib.GetMouseWheelMove();
            if (wheel != 0f)
            {
                input.AddWheel(wheel);
            }

            if (Raylib.IsKeyPressed(KeyboardKey.Escape))
            {
                input.PressBack();
            }

            if (Raylib.IsKeyPressed(KeyboardKey.F3))
            {
                mDebug.Shown = !mDebug.Shown;
            }

            for (var codepoint = Raylib.GetCharPressed(); codepoint != 0; codepoint = Raylib.GetCharPressed())
            {
                TypeCodepoint(input, codepoint);
            }

            PressIf(input, KeyboardKey.Backspace, InputKeys.Backspace);
            PressIf(input, KeyboardKey.Enter, InputKeys.Enter);
            PressIf(input, KeyboardKey.KpEnter, InputKeys.Enter);
            PressIf(input, KeyboardKey.Tab, InputKeys.Tab);
            PressIf(input, KeyboardKey.Left, InputKeys.Left);
            PressIf(input, KeyboardKey.Right, InputKeys.Right);
            PressIf(input, KeyboardKey.Delete, InputKeys.Delete);

            var focused = (bool)Raylib.IsWindowFocused();
            if (focused != mFocused)
            {
                mFocused = focused;
                host.SetFocus(focused);
            }
        }

        private static void PressIf(InputState input, KeyboardKey key, InputKeys engineKey)
        {
            if (Raylib.IsKeyPressed(key) || Raylib.IsKeyPressedRepeat(key))
            {
                input.PressKey(engineKey);
            }
        }

        private static void TypeCodepoint(InputState input, int codepoint)
        {
            if (codepoint < 0x20 || codepoint > 0x10FFFF || (codepoint >= 0xD800 && codepoint <= 0xDFFF))
            {
                return;
            }

            if (codepoint < 0x10000)
            {
                input.TypeCharacter((char)codepoint);
                return;
            }

            var v = codepoint - 0x10000;
            input.TypeCharacter((char)(0xD800 + (v >> 10)));
            input.TypeCharacter((char)(0xDC00 + (v & 0x3FF)));
        }

        /// <summary>Input events are applied before the frame that reaches their time; screenshots after it is drawn.</summary>
        private void FeedScript(EngineHost host, double now, bool beforeFrame)
        {
            var events = mOptions.Script!.Events;
            while (mScriptIndex < events.Count && events[mScriptIndex].Time <= now + 1e-6)
            {
                var e = events[mScriptIndex];
                if ((e.Action == ScriptAction.Screenshot) == beforeFrame)
                {
                    return;
                }

                mScriptIndex++;
                if (mScriptPointer.Apply(host, e, Raylib.GetScreenHeight()))
                {
                    continue;
                }

                switch (e.Action)
                {
                    case ScriptAction.Screenshot:
                        mFailed |= !SaveScreenshot(e.Text);
                        break;
                    case ScriptAction.Quit:
                        host.Quit();
                        break;
                }
            }
        }
    }

    /// <summary>Saves what has been drawn so far this frame as a PNG at <paramref name="path"/> (relative to the working folder).</summary>
    internal static bool SaveScreenshot(string path)
    {
        var full = Path.GetFullPath(path);
        try
        {
            var folder = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            EngineLog.Error($"[Window] Cannot save a screenshot to {full}: {ex.Message}");
            return false;
        }

        // Flush the 2D batch so the overlays are in the picture.
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        var saved = Raylib.ExportImage(image, full);
        Raylib.UnloadImage(image);
        if (!saved)
        {
            EngineLog.Error($"[Window] Cannot save a screenshot to {full}.");
            return false;
        }

        EngineLog.Info($"[Window] Saved {full}");
        return true;
    }
}
