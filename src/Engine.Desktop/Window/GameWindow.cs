using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using SkiaSharp;

namespace SweetTrouble.Engine.Desktop;

using Image = Raylib_cs.Image;

/// <summary>
/// The game in a native window: each frame reads the mouse and keyboard into the runtime's input,
/// steps the runtime, and draws every camera (by depth), then the UI canvases, then the overlays
/// into a 16:9 picture letterboxed in the window.
/// </summary>
public sealed class GameWindow : IDisposable
{
    readonly WindowOptions options;
    readonly Stopwatch clock = Stopwatch.StartNew();
    readonly List<Action<Image>> captures = new();
    readonly KeyEdges keys = new();
    // Pictures made on workers (hidden ones, resized ones) go up a few milliseconds' worth a frame; a
    // picture drawn before its turn is taken at once (see ArtCache.Get).
    const double HiddenArtUploadMsPerFrame = 3;
    bool disposed;
    volatile bool closeRequested;
    double lastFrameEnd = -1;
    double sceneChangeStart = -1;
    bool sceneChanged;
    int sceneArtMark = -1;
    (int W, int H) artSize = (Letterbox.ReferenceWidth, Letterbox.ReferenceHeight);
    int sizeChangedAt = -1;
    WindowPlacement windowed;

    /// <summary>Opens the window (unless <see cref="Open"/> did). Check <see cref="DisplayCheck.HasDisplay"/> first: without a display the native library ends the process.</summary>
    public GameWindow(Runtime runtime, WindowOptions? options = null)
    {
        this.options = options ??= new WindowOptions();
        Runtime = runtime;
        Open(options);
        if (options.Placement is { } placement)
        {
            var fit = placement.FitTo(Monitors());
            Raylib.SetWindowSize(fit.Width, fit.Height);
            Raylib.SetWindowPosition(fit.X, fit.Y);
            windowed = fit with { Fullscreen = false };
        }
        else windowed = CurrentWindowed();
        if (options.Fullscreen || options.Placement is { Fullscreen: true }) ToggleFullscreen();

        Fonts = new FontSet(options.FontFile, runtime.Log);
        TextRenderer = new TextRenderer(Fonts);
        Text = new TextCache(TextRenderer);
        Art = new ArtCache(path => runtime.Assets.ReadText(path), runtime.Log, TextRenderer)
        {
            Disk = options.ArtCacheDir is { } artDir ? new RasterDiskCache(artDir, runtime.Log) { ReadAhead = TakeReadAhead(artDir) } : null,
        };
        Effects = new PostEffects(runtime.Log);
        Sound = new SoundDevice(runtime.Log, options.Audio);
        Canvas = new OverlayCanvas(Text, runtime) { Art = Art };
        Pad = new PadInput(runtime);
        World = new WorldRenderer(this);
        Ui = new UiRenderer(this);
        Overlays.Add(new MotionHintOverlay(runtime) { Pad = () => Pad.InUse });
        Overlays.Add(new PadPointerOverlay(Pad));
        runtime.Scenes.Loaded += OnSceneLoaded;
        runtime.Input.ScreenSize = Letterbox.ReferenceSize;
    }

    /// <summary>
    /// Opens the native window alone, before the game exists: opening it is the slowest step of a
    /// launch, so a host makes the game ready on another thread meanwhile. The window that a
    /// <see cref="GameWindow"/> is then made for is this one.
    /// </summary>
    public static void Open(WindowOptions options)
    {
        if (Raylib.IsWindowReady()) return;
        if (options is { OpeningScene: { } scene, ArtCacheDir: { } artDir } && readAhead == null)
            readAhead = (artDir, RasterReadAhead.Start(artDir, scene));
        NativeHeap.Tune();
        var flags = ConfigFlags.ResizableWindow;
        if (options.Paced) flags |= ConfigFlags.VSyncHint;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(options.Width, options.Height, options.Title);
        Raylib.SetWindowMinSize(320, 180);
        // Escape is the game's back key, not a way out of the program.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(options.Paced ? 60 : 0);
        WindowIcon.Apply();
        // The native library keeps its borderless flag from an earlier window of this process;
        // left set, the first toggle would leave fullscreen instead of entering it.
        if (Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode)) Raylib.ClearWindowState(ConfigFlags.BorderlessWindowMode);
    }

    /// <summary>Closes a window that <see cref="Open"/> opened when no game came to use it.</summary>
    public static void CloseOpened()
    {
        TakeReadAhead(null)?.Dispose();
        if (Raylib.IsWindowReady()) Raylib.CloseWindow();
    }

    // Started by Open, before there is a game to give it to; the window made next takes it.
    static (string Folder, RasterReadAhead Reads)? readAhead;

    static RasterReadAhead? TakeReadAhead(string? folder)
    {
        if (readAhead is not { } started) return null;
        readAhead = null;
        if (started.Folder == folder) return started.Reads;
        started.Reads.Dispose();
        return null;
    }

    // The opening scene's pictures, named for the next start's read-ahead, off the drawing thread.
    void KeepOpeningList()
    {
        if (Art.Disk is not { } disk || options.OpeningScene is not { } name || FrameCount > 0 || openingListKept) return;
        openingListKept = true;
        var keys = Art.LastPreloadDiskKeys;
        _ = Task.Run(() => disk.WriteOpeningList(name, keys));
    }

    bool openingListKept;

    void EndReadAhead()
    {
        if (Art.Disk is not { ReadAhead: { } reads } disk) return;
        disk.ReadAhead = null;
        reads.Dispose();
    }

    public Runtime Runtime { get; }
    public FontSet Fonts { get; }
    public TextRenderer TextRenderer { get; }
    public TextCache Text { get; }
    public ArtCache Art { get; }
    public PostEffects Effects { get; }
    public SoundDevice Sound { get; }
    public OverlayCanvas Canvas { get; }
    public WorldRenderer World { get; }
    public UiRenderer Ui { get; }

    /// <summary>The game pad, when one is plugged in: its pointer, and whether it is the device in use.</summary>
    public PadInput Pad { get; }

    /// <summary>Drawn after the UI, lowest <see cref="IOverlay.Order"/> first. Hosts add a sponsored break or hints here.</summary>
    public List<IOverlay> Overlays { get; } = new();

    public FrameStats Stats { get; } = new();

    /// <summary>Keeps what stays the same of the picture between frames (drawn straight to the window only).</summary>
    public FrameCache FrameCache { get; } = new();

    /// <summary>Where the picture sits in the window this frame.</summary>
    public Letterbox Letterbox { get; private set; } = Letterbox.Fit(Letterbox.ReferenceWidth, Letterbox.ReferenceHeight);

    /// <summary>Frames drawn so far.</summary>
    public int FrameCount { get; private set; }

    /// <summary>The window was closed or <see cref="RequestClose"/> was called (from any thread).</summary>
    public bool ShouldClose => closeRequested || Raylib.WindowShouldClose();

    public void RequestClose() => closeRequested = true;

    /// <summary>The window's place and size as last seen out of fullscreen, and whether it is fullscreen now: what to store for the next start.</summary>
    public WindowPlacement Placement => windowed with { Fullscreen = IsFullscreen };

    /// <summary>The monitors of the desktop, the first being where a lost window goes.</summary>
    public static List<MonitorArea> Monitors()
    {
        var list = new List<MonitorArea>();
        for (int i = 0; i < Raylib.GetMonitorCount(); i++)
        {
            var at = Raylib.GetMonitorPosition(i);
            list.Add(new MonitorArea((int)at.X, (int)at.Y, Raylib.GetMonitorWidth(i), Raylib.GetMonitorHeight(i)));
        }
        return list;
    }

    static WindowPlacement CurrentWindowed()
    {
        var at = Raylib.GetWindowPosition();
        return new WindowPlacement((int)at.X, (int)at.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), false);
    }

    public static bool IsFullscreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) || Raylib.IsWindowFullscreen();

    public void ToggleFullscreen() => Raylib.ToggleBorderlessWindowed();

    /// <summary>Changes the window's size (tests use it for odd shapes).</summary>
    public static void Resize(int width, int height) => Raylib.SetWindowSize(width, height);

    /// <summary>Runs one frame: input, the game's step, drawing, sound.</summary>
    public void RunFrame()
    {
        float dt = options.FixedTimeStep ? 1f / 60f : Math.Clamp(Raylib.GetFrameTime(), 0f, 0.1f);
        if (FrameCount == 0 && !options.FixedTimeStep) dt = 1f / 60f;
        var frameStart = clock.Elapsed.TotalMilliseconds;
        // Fullscreen covers the monitor; the next start wants the window as it was before that.
        if (!IsFullscreen) windowed = CurrentWindowed();
        if (!options.ScriptedInput) Pad.Update(PadReader.Read(), dt);
        keys.Read();
        bool paused = UpdateOverlays(dt);
        if (paused != Paused)
        {
            Paused = paused;
            Sound.Hold(paused);
        }
        if (paused)
        {
            try { Draw(); }
            catch (Exception e) when (e is not OutOfMemoryException) { Runtime.Log.Once(LogLevel.Error, "draw:paused", $"Drawing failed: {e}"); }
        }
        else
        {
            ReadInput(dt);
            Runtime.Step(dt, Draw);
            Sound.Sync(Runtime);
        }
        Text.EndFrame();
        Art.EndFrame();
        Stats.AddFrame(clock.Elapsed.TotalMilliseconds - frameStart);
    }

    /// <summary>Hands the finished picture of the next drawn frame (the whole window) to <paramref name="onCaptured"/>; the image is freed after.</summary>
    public void CaptureNextFrame(Action<Image> onCaptured) => captures.Add(onCaptured);

    /// <summary>Saves the next drawn frame as a PNG file; <paramref name="done"/> hears whether it was written, whatever went wrong.</summary>
    public void ScreenshotNextFrame(string path, Action<bool>? done = null) => CaptureNextFrame(image =>
    {
        bool ok = false;
        string full = path;
        try
        {
            full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full);
            if (dir != null) Directory.CreateDirectory(dir);
            ok = Raylib.ExportImage(image, full);
            if (!ok) Runtime.Log.Error($"Could not write the screenshot {full}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Runtime.Log.Error($"Could not write the screenshot {full}: {e.Message}");
        }
        done?.Invoke(ok);
    });

    /// <summary>The next drawn frame's pixels as an RGBA bitmap (tests look at it).</summary>
    public void CaptureNextFrame(Action<SKBitmap> onCaptured) => CaptureNextFrame((Image image) => onCaptured(ToBitmap(image)));

    static unsafe SKBitmap ToBitmap(Image image)
    {
        var copy = Raylib.ImageCopy(image);
        Raylib.ImageFormat(ref copy, PixelFormat.UncompressedR8G8B8A8);
        var bitmap = new SKBitmap(new SKImageInfo(copy.Width, copy.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        Buffer.MemoryCopy(copy.Data, (void*)bitmap.GetPixels(), bitmap.ByteCount, copy.Width * copy.Height * 4);
        Raylib.UnloadImage(copy);
        return bitmap;
    }

    /// <summary>True while an overlay has the game paused underneath it.</summary>
    public bool Paused { get; private set; }

    bool UpdateOverlays(float dt)
    {
        Letterbox = Letterbox.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        bool motionKeys = Raylib.IsKeyDown(KeyboardKey.Left) || Raylib.IsKeyDown(KeyboardKey.A) || Raylib.IsKeyDown(KeyboardKey.Right)
            || Raylib.IsKeyDown(KeyboardKey.D) || keys.Pressed(KeyboardKey.Space) || keys.Pressed(KeyboardKey.S)
            || Pad.Held(PadButtons.LeftShoulder | PadButtons.RightShoulder) || Pad.Pressed(PadButtons.Y);
        bool pad = Pad.InUse;
        var input = new OverlayInput(pad ? Pad.Position : Letterbox.WindowToScreen(Raylib.GetMousePosition()),
            pad ? Pad.Pressed(PadButtons.A) : Raylib.IsMouseButtonPressed(MouseButton.Left),
            pad ? Pad.Held(PadButtons.A) : Raylib.IsMouseButtonDown(MouseButton.Left),
            keys.Pressed(KeyboardKey.Escape) || Pad.Pressed(PadButtons.B), dt, motionKeys);
        bool captured = false;
        foreach (var o in Overlays.ToArray())
        {
            if (!o.Visible) continue;
            try
            {
                o.Update(input);
                captured |= o.Visible && o.CapturesInput;
            }
            catch (Exception e) { Runtime.Log.Once(LogLevel.Error, "overlay-update:" + o.GetType().Name, $"Overlay {o.GetType().Name} failed: {e}"); }
        }
        if (captured && !Paused)
        {
            // Whatever the player was holding is let go, so nothing stays pressed behind the overlay.
            Runtime.Input.SetPointer(Runtime.Input.PointerPosition, false);
            foreach (var (_, key) in KeyMap.Keys) Runtime.Input.ReleaseKey(key);
        }
        return captured;
    }

    void ReadInput(float dt)
    {
        if (options.HandleWindowKeys && keys.Pressed(KeyboardKey.F11)) ToggleFullscreen();
        var input = Runtime.Input;
        Letterbox = Letterbox.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        input.ScreenSize = Letterbox.ReferenceSize;
        if (options.ScriptedInput) return;
        var mouse = Letterbox.WindowToScreen(Raylib.GetMousePosition());
        bool used = Raylib.GetMouseDelta() != Vector2.Zero || Raylib.IsMouseButtonPressed(MouseButton.Left);
        foreach (var (device, key) in KeyMap.Keys)
        {
            // A quick tap can go down and up between two frames: the game still sees both edges.
            if (keys.Pressed(device))
            {
                input.PressKey(key);
                used = true;
            }
            if (keys.Released(device)) input.ReleaseKey(key);
        }
        // Whichever was used last owns the pointer and the hints: the mouse and keys, or the pad.
        if (used) Pad.OtherDeviceUsed(mouse);
        if (!Pad.InUse) input.SetPointer(mouse, Raylib.IsMouseButtonDown(MouseButton.Left));
        bool left = Raylib.IsKeyDown(KeyboardKey.Left) || Raylib.IsKeyDown(KeyboardKey.A);
        bool right = Raylib.IsKeyDown(KeyboardKey.Right) || Raylib.IsKeyDown(KeyboardKey.D);
        bool shake = keys.Pressed(KeyboardKey.Space) || keys.Pressed(KeyboardKey.S);
        Pad.Apply(input, dt, left, right, shake);
    }

    void OnSceneLoaded(Scene scene)
    {
        sceneChanged = true;
        sceneChangeStart = lastFrameEnd >= 0 ? lastFrameEnd : clock.Elapsed.TotalMilliseconds;
        sceneArtMark = Art.BeginScene();
        World.WatchEffectTargets();
        var lb = Letterbox.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        artSize = (lb.Width, lb.Height);
        World.Preload(lb);
        KeepOpeningList();
    }

    void Draw()
    {
        var drawStart = clock.Elapsed.TotalMilliseconds;
        var lb = Letterbox.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        Letterbox = lb;
        RefreshArtAfterResize(lb);

        // Straight to the window: a camera's image effects go through a texture of their own, and
        // their last pass lands here, so no frame pays for a full-screen copy.
        bool bars = lb.X > 0 || lb.Y > 0 || lb.Width < Raylib.GetScreenWidth() || lb.Height < Raylib.GetScreenHeight();
        bool clearWindow = bars || !World.CoversPicture();
        bool effects = World.RunsEffects();
        var film = effects ? World.KeepableFilm(lb) : null;
        if (effects && film == null)
        {
            // Effects switch targets and shaders as the cameras draw, so their frames are drawn as they come.
            World.Offer(FrameCache.TakeTexture());
            Raylib.BeginDrawing();
            if (clearWindow) Raylib.ClearBackground(Raylib_cs.Color.Black);
            Rlgl.PushMatrix();
            Rlgl.Translatef(lb.X, lb.Y, 0);
            DrawWorld(lb);
            DrawUi(lb);
            Rlgl.PopMatrix();
        }
        else
        {
            FrameCache.Record(lb.Width, lb.Height);
            try
            {
                DrawWorld(lb);
                DrawUi(lb);
            }
            finally { FrameCache.Show(lb, clearWindow, bars, film); }
        }
        if (!Paused) DrawOnWindow(lb);
        if (captures.Count > 0)
        {
            Rlgl.DrawRenderBatchActive();
            var image = Raylib.LoadImageFromScreen();
            foreach (var c in captures.ToArray())
            {
                try { c(image); }
                catch (Exception e) { Runtime.Log.Error($"Capturing the frame failed: {e.Message}"); }
            }
            captures.Clear();
            Raylib.UnloadImage(image);
        }
        Raylib.EndDrawing();
        FrameCount++;
        var now = clock.Elapsed.TotalMilliseconds;
        // Includes the buffer swap, where a software renderer does its work (and, when paced, the wait for the next frame).
        Stats.AddDraw(now - drawStart);
        if (FrameCount == 1)
            Stats.FirstFrameMs = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
        if (sceneChanged)
        {
            // The scene was built at the end of the previous frame; this is its first picture.
            if (FrameCount > 1 && sceneChangeStart >= 0) Stats.AddSceneChange(now - sceneChangeStart);
            sceneChanged = false;
        }
        if (sceneArtMark >= 0)
        {
            EndReadAhead();
            Art.FreeUnused(sceneArtMark);
            World.FreeIdleEffectTargets();
            sceneArtMark = -1;
            NativeHeap.ReturnFreePages();
            // The old scene is garbage now, most of it old enough to sit in the oldest generation,
            // which the collector would keep until its budget runs out, into the next change or two.
            // A background collection takes it while the scene plays; only its short start
            // blocks this thread.
            GC.Collect(2, GCCollectionMode.Forced, blocking: false);
        }
        lastFrameEnd = now;
        // What the workers have finished goes up once the frame is out, so it never holds one back
        // (the first above all); a picture a frame needs sooner is taken when it is asked for.
        Art.TakeReady(HiddenArtUploadMsPerFrame);
    }

    void DrawWorld(Letterbox lb)
    {
        try { World.Draw(lb); }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Close whatever drawing mode the failure left open, so the frame still reaches the screen.
            Painter.EndBlend();
            Painter.EndScissor();
            World.BackToWindow(lb);
            Runtime.Log.Once(LogLevel.Error, "draw:world", $"Drawing the cameras failed: {e}");
        }
    }

    void DrawUi(Letterbox lb)
    {
        Painter.BeginBlend(BlendMode.AlphaPremultiply);
        Canvas.Scale = lb.Scale;
        Canvas.TargetWidth = lb.Width;
        Canvas.TargetHeight = lb.Height;
        try { Ui.Draw(Canvas); }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Runtime.Log.Once(LogLevel.Error, "draw:ui", $"Drawing the UI failed: {e}");
        }
        DrawOverlays("overlay:", static (o, c) => o.Draw(c));
        Painter.EndBlend();
    }

    // Hints go over the finished picture, where they can use the letterbox bars and see what the UI holds.
    void DrawOnWindow(Letterbox lb)
    {
        Canvas.Scale = 1;
        Canvas.Window = lb;
        Canvas.WindowWidth = Raylib.GetScreenWidth();
        Canvas.WindowHeight = Raylib.GetScreenHeight();
        Canvas.Taken.Clear();
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        try { Ui.CollectTaken(Canvas.Taken, lb); }
        catch (Exception e) when (e is not OutOfMemoryException) { Runtime.Log.Once(LogLevel.Error, "ui-taken", $"Reading the UI's places failed: {e}"); }
        DrawOverlays("overlay-window:", static (o, c) => o.DrawOnWindow(c));
        Raylib.EndBlendMode();
    }

    // In their order; one that fails is said once and the others still draw.
    void DrawOverlays(string logKey, Action<IOverlay, OverlayCanvas> draw)
    {
        foreach (var o in Overlays.OrderBy(o => o.Order).ToArray())
        {
            if (!o.Visible) continue;
            Painter.From(o);
            try { draw(o, Canvas); }
            catch (Exception e) { Runtime.Log.Once(LogLevel.Error, logKey + o.GetType().Name, $"Overlay {o.GetType().Name} failed: {e}"); }
        }
    }

    /// <summary>
    /// Once a new window size has held for a few frames, rasterises the scene's pictures again at
    /// that size (in parallel) and frees the old sizes, so art stays crisp without redrawing it
    /// on every frame of a drag.
    /// </summary>
    void RefreshArtAfterResize(Letterbox lb)
    {
        if ((lb.Width, lb.Height) == artSize)
        {
            sizeChangedAt = -1;
            return;
        }
        if (sizeChangedAt < 0) sizeChangedAt = FrameCount;
        if (FrameCount - sizeChangedAt < 8) return;
        artSize = (lb.Width, lb.Height);
        sizeChangedAt = -1;
        sceneArtMark = Art.BeginScene();
        World.Preload(lb);
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        Runtime.Scenes.Loaded -= OnSceneLoaded;
        World.Dispose();
        FrameCache.Dispose();
        Text.Dispose();
        EndReadAhead();
        Art.Dispose();
        Effects.Dispose();
        Sound.Dispose();
        Fonts.Dispose();
        Raylib.CloseWindow();
    }
}
