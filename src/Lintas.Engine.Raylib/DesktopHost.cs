using System.Globalization;
using Lintas.Engine.Hosting;
using Lintas.Engine.Language;
using Rl = Raylib_cs;

namespace Lintas.Engine.Raylib;

/// <summary>
/// The game in a native window: polls devices into the engine, steps it, draws the scene and the UI, presents.
/// The scene draws at the quality level's resolution scale (through an off-screen target when that is not 1);
/// the UI then draws at full size over it.
/// </summary>
public sealed class DesktopHost : IFrameHost, IDisposable
{
    private const float MaxStep = 0.1f;
    private const float FixedStep = 1f / 60f;
    private const int MaxCatchUp = 4;

    private readonly DesktopOptions _options;
    private readonly DesktopSettings _settings;
    private readonly GpuResources _gpu;
    private readonly FontSet _fonts;
    private readonly SceneRenderer _scene;
    private readonly UiRenderer _ui;
    private readonly DeviceInput _input;
    private readonly RaylibAudioOutput? _audio;
    private Rl.RenderTexture2D _sceneTarget;
    private (int w, int h) _lastSceneSize;
    private bool _haveTargets;
    private bool _quit;
    private bool _disposed;

    public DesktopHost(GameEngine engine, DesktopOptions options)
    {
        Engine = engine;
        _options = options;
        _settings = DesktopSettings.Load(options.DataDir, engine.Log);
        int w = options.Width, h = options.Height;
        if (options.RememberWindowSize && _settings.Width > 0 && _settings.Height > 0) { w = _settings.Width; h = _settings.Height; }

        if (Rl.Raylib.IsWindowReady())
        {
            // A window kept open by an earlier host in this process (window tests) is reused as it is.
            Rl.Raylib.SetWindowSize(w, h);
            Rl.Raylib.SetWindowTitle(options.Title);
        }
        else
        {
            Rl.Raylib.SetTraceLogLevel(Rl.TraceLogLevel.Warning);
            var flags = Rl.ConfigFlags.AlwaysRunWindow;
            if (options.Resizable) flags |= Rl.ConfigFlags.ResizableWindow;
            Rl.Raylib.SetConfigFlags(flags);
            Rl.Raylib.InitWindow(w, h, options.Title);
            if (!Rl.Raylib.IsWindowReady()) throw new InvalidOperationException("The game window could not be opened");
            var icon = GameIcon.Paint(64);
            Rl.Raylib.SetWindowIcon(icon);
            Rl.Raylib.UnloadImage(icon);
        }
        FitWindowToScreen(w, h);
        Rl.Raylib.SetWindowMinSize(640, 360);
        // Esc belongs to the game (back, pause); it quits only in the first scene, handled below.
        Rl.Raylib.SetExitKey(Rl.KeyboardKey.Null);
        if (options.RememberWindowSize && _settings.FullScreen) ToggleFullScreen();

        _gpu = new GpuResources();
        _fonts = new FontSet();
        _scene = new SceneRenderer(_gpu, _fonts);
        _ui = new UiRenderer(_gpu, _fonts);
        _input = new DeviceInput(engine, KeyMap.Load(options.DataDir, engine.Log));
        // A desktop player starts at the keyboard; the first click brings the touch layout.
        engine.Input.NoteDevice(InputDevice.Keyboard);

        if (options.Audio)
        {
            Rl.Raylib.InitAudioDevice();
            if (Rl.Raylib.IsAudioDeviceReady())
            {
                _audio = new RaylibAudioOutput { MasterVolume = _settings.EffectiveVolume };
                engine.Audio = _audio;
            }
            else engine.Log.Warning("No sound device; the game runs silent");
        }
        engine.App.UrlOpener ??= new DesktopUrlOpener(engine.Log);
        UpdateScreenSize();
        engine.Quality.AutoScale = _auto.Scale;
    }

    /// <summary>Leaves the window open when a host is disposed, for the next host in this process. Opening and
    /// closing a GL window many times in one process is where drivers are least reliable.</summary>
    internal static bool KeepWindowOpen { get; set; }

    /// <summary>Closes a window that <see cref="KeepWindowOpen"/> kept.</summary>
    internal static void CloseKeptWindow()
    {
        if (Rl.Raylib.IsWindowReady()) Rl.Raylib.CloseWindow();
    }

    public GameEngine Engine { get; }
    public bool CanScreenshot => true;
    public bool CloseRequested { get; private set; }
    public DesktopSettings Settings => _settings;
    public KeyMap KeyMap => _input.Map;
    /// <summary>What the last frame drew.</summary>
    public RenderStats LastStats => _scene.Stats;
    public QualityProfile Quality
    {
        get
        {
            int level = Engine.Quality.Level;
            var q = QualityProfile.For(level);
            return level == QualitySettings.Auto ? q with { RenderScale = _auto.Scale, DetailCut = _auto.Detail, Shadows = _auto.Shadows } : q;
        }
    }

    private readonly AutoScaler _auto = new();
    internal AutoScaler AutoScaler => _auto;
    internal SceneRenderer Renderer => _scene;
    private int _autoLevelSeen = -1;
    /// <summary>Pixel size the 3D scene was last drawn at (the window size times the quality's scale).</summary>
    internal (int width, int height) SceneTargetSize => _lastSceneSize;

    /// <summary>The interactive loop: until the window closes, the game quits, or Esc in the first scene. Paced
    /// to 60 frames a second by sleeping; a frame whose picture would be the same as the one on screen is not
    /// drawn again (see <see cref="Frame"/>).</summary>
    public void Run()
    {
        Rl.Raylib.SetTargetFPS(0);
        double last = Rl.Raylib.GetTime(), next = last, owed = 0;
        while (!_quit && !CloseRequested && !Engine.App.QuitRequested)
        {
            double now = Rl.Raylib.GetTime();
            owed += Math.Clamp(now - last, 0, MaxStep);
            last = now;
            // The world always steps 1/60 s, so a trip plays back the same whatever the frame rate: a slow frame
            // is made up by steps that are not drawn, a fast one waits for the next.
            int steps = Math.Clamp((int)(owed / FixedStep + 0.5), 0, MaxCatchUp);
            owed = Math.Max(0, owed - steps * FixedStep);
            for (int i = 1; i < steps; i++) StepOnly();
            if (steps > 0) Frame(FixedStep, mayRest: true);
            BetweenFrames?.Invoke();
            next += FixedStep;
            double wait = next - Rl.Raylib.GetTime();
            // Fallen far behind (a load, a stall): start afresh rather than race to catch up.
            if (wait < -MaxStep) next = Rl.Raylib.GetTime();
            else if (wait > 0) Thread.Sleep(TimeSpan.FromSeconds(wait));
        }
    }

    /// <summary>Frames in a row left undrawn before one is drawn anyway: a change the fingerprint missed, or a
    /// window uncovered by another, shows within half a second.</summary>
    internal const int MaxRestingFrames = 30;
    private ulong _lastPrint;
    private int _resting;

    /// <summary>Frames so far that were not drawn because the picture on screen was already right.</summary>
    public int RestedFrames { get; private set; }

    /// <summary>Runs fixed frames for that long, then saves the last one; 0 on success, 1 on failure.</summary>
    public int RunForScreenshot(string path, float seconds)
    {
        int frames = Math.Max(1, (int)Math.Ceiling(seconds / FixedStep - 1e-4));
        for (int i = 0; i < frames && !CloseRequested; i++) Frame(FixedStep);
        return Screenshot(path) ? 0 : 1;
    }

    public void StepFrame(float deltaSeconds) => Frame(deltaSeconds);

    /// <summary>Runs between the interactive loop's frames, outside the engine's step (a long replay to catch up).</summary>
    public Action? BetweenFrames { get; set; }

    /// <summary>Takes the place of the engine's step in each frame (a replay viewer steps it at its own speed).</summary>
    public Action<float>? Stepper { get; set; }

    /// <summary>Whether the game's own UI is drawn over the world (a replay viewer can hide it).</summary>
    public bool ShowUi { get; set; } = true;

    /// <summary>A line drawn near the top of the window, over everything (a replay viewer's state).</summary>
    public string? Overlay { get; set; }

    // A step made up after a slow frame: the devices are read again, nothing is drawn.
    private void StepOnly()
    {
        Engine.MakeCurrent();
        _input.Poll();
        if (Stepper != null) Stepper(FixedStep);
        else Engine.Step(FixedStep);
    }

    /// <summary>Draws a plain progress screen (a trip being caught up) and reads the window's close button.</summary>
    public void DrawProgress(string text, float fraction)
    {
        int w = Math.Max(1, Rl.Raylib.GetScreenWidth()), h = Math.Max(1, Rl.Raylib.GetScreenHeight());
        Rl.Raylib.BeginDrawing();
        Rl.Raylib.ClearBackground(new Rl.Color(24, 28, 36, 255));
        float size = MathF.Round(Math.Clamp(h / 24f, 16f, 40f));
        var m = _fonts.Measure(text, size, false);
        _fonts.Draw(text, new System.Numerics.Vector2((w - m.X) / 2f, h * 0.45f), size, false, Rl.Color.White);
        float bw = w * 0.5f, bh = MathF.Max(8f, h / 60f);
        var bar = new Rl.Rectangle((w - bw) / 2f, h * 0.45f + size * 1.6f, bw, bh);
        Rl.Raylib.DrawRectangleRec(bar, new Rl.Color(60, 66, 80, 255));
        Rl.Raylib.DrawRectangleRec(bar with { Width = bw * Math.Clamp(fraction, 0f, 1f) }, new Rl.Color(250, 200, 40, 255));
        Rl.Raylib.EndDrawing();
        CloseRequested = Rl.Raylib.WindowShouldClose();
    }

    /// <summary>A frame as the interactive loop runs it: not drawn when nothing on screen would change.</summary>
    internal void StepFrameResting(float deltaSeconds) => Frame(deltaSeconds, mayRest: true);

    private ReferenceRenderer? _reference;

    /// <summary>Steps the engine and draws the frame the naive way (see <see cref="ReferenceRenderer"/>), for the
    /// render bench's side-by-side figures.</summary>
    internal void StepReferenceFrame(float deltaSeconds)
    {
        Engine.MakeCurrent();
        UpdateScreenSize();
        Engine.Step(deltaSeconds);
        _reference ??= new ReferenceRenderer();
        Rl.Raylib.BeginDrawing();
        var scene = Engine.Scenes.ActiveScene;
        if (scene != null) _reference.Draw(scene);
        else Rl.Raylib.ClearBackground(Rl.Color.Black);
        Rl.Raylib.EndDrawing();
    }

    /// <summary>Where the last frame's time went, in milliseconds: the engine step, building the draw calls,
    /// and finishing the picture (the GL driver's work) plus presenting it.</summary>
    public (double step, double submit, double finish) LastFrameTimes { get; private set; }

    /// <summary>The last drawn frame's time split finer, in milliseconds, for the scenes bench's profile.</summary>
    public FramePhases LastPhases { get; private set; }

    // raylib's own monotonic clock: real time is only measured here, for the frame's phases.
    private static double NowMs => Rl.Raylib.GetTime() * 1000.0;

    private void Frame(float dt, bool mayRest = false)
    {
        Engine.MakeCurrent();
        UpdateScreenSize();
        // A key the Keys page waits for is the page's alone: the window's own keys leave it be.
        bool capturing = Engine.Input.Capturing;
        _input.Poll();
        HandleHostKeys(capturing);
        double t0 = NowMs;
        if (Stepper != null) Stepper(dt);
        else Engine.Step(dt);
        double t1 = NowMs;
        _stepMs = t1 - t0;
        bool auto = Engine.Quality.Level == QualitySettings.Auto;
        // Frames drawn at another level say nothing about Auto's scale.
        if (auto && _autoLevelSeen != QualitySettings.Auto) _auto.Restart();
        _autoLevelSeen = Engine.Quality.Level;
        var scene = Engine.Scenes.ActiveScene;
        if (_audio != null)
        {
            _audio.MasterVolume = _settings.EffectiveVolume;
            _audio.Paused = Engine.Photo.Active;
            _audio.Update(scene != null ? _scene.MainCamera() : null);
        }
        bool rest = mayRest && !_pendingScreenshot;
        bool unchanged = rest && Unchanged(scene);
        if (unchanged && _insetsStale)
        {
            // The scene has come to rest with a minimap picture from an earlier frame: bring it up to date first.
            _insetsDue = true;
            unchanged = false;
        }
        if (unchanged)
        {
            // Nothing to draw, but input must still be read as drawing would have.
            _resting++;
            RestedFrames++;
            Rl.Raylib.PollInputEvents();
        }
        else
        {
            // The twice-a-second redraw of a resting window brings the minimap along, so the rest can go on.
            if (rest && _resting >= MaxRestingFrames) _insetsDue = true;
            _resting = 0;
            Draw(scene, collected: rest);
            // The frame's own work, not the pacing's sleep: what has to fit in a sixtieth of a second.
            if (auto)
            {
                _auto.Add(NowMs - t0);
                Engine.Quality.AutoScale = _auto.Scale;
            }
        }
        if (_pendingScreenshot)
        {
            _pendingScreenshot = false;
            SaveNumberedScreenshot();
        }
        CloseRequested = Rl.Raylib.WindowShouldClose();
    }

    /// <summary>Whether the frame about to be drawn would look exactly like the last one drawn.</summary>
    private bool Unchanged(Scene? scene)
    {
        var h = new FrameHash();
        h.Add(Engine.Screen.Width); h.Add(Engine.Screen.Height); h.Add(Engine.Quality.Level); h.Add(_auto.Scale); h.Add(_auto.Detail); h.AddRef(scene);
        h.AddRef(Engine.Note.Text); h.AddRef(Overlay); h.Add(ShowUi);
        var photo = Engine.Photo;
        h.Add(photo.Active);
        if (photo.Active) { h.Add(photo.Position); h.Add(photo.Yaw); h.Add(photo.Pitch); }
        bool still = true;
        if (scene != null)
        {
            _scene.Collect(scene);
            still = _scene.Fingerprint(scene, ref h);
            if (still && !photo.Active) _ui.Fingerprint(scene, ref h);
        }
        bool same = still && h.Value == _lastPrint && _resting < MaxRestingFrames;
        _lastPrint = still ? h.Value : 0;
        return same;
    }

    private bool _pendingScreenshot;
    private double _stepMs;

    private void HandleHostKeys(bool capturing)
    {
        if (capturing) return;
        if (Rl.Raylib.IsKeyPressed(Rl.KeyboardKey.F11)) ToggleFullScreen();
        // Read from the engine's keys, which catch a tap shorter than a frame.
        if (Engine.Input.GetKeyDown(Key.F12)) _pendingScreenshot = true;
        if (Rl.Raylib.IsKeyPressed(Rl.KeyboardKey.M))
        {
            _settings.Muted = !_settings.Muted;
            _settings.Save(_options.DataDir);
        }
        // In photo mode Esc only leaves it.
        if (Rl.Raylib.IsKeyPressed(Rl.KeyboardKey.Escape) && !Engine.Photo.Active && _options.QuitOnEscapeInScene != null
            && Engine.Scenes.ActiveScene?.Name == _options.QuitOnEscapeInScene)
            _quit = true;
    }

    private void ToggleFullScreen()
    {
        if (!_settings.FullScreen) RememberWindowSize();
        Rl.Raylib.ToggleBorderlessWindowed();
        _settings.FullScreen = Rl.Raylib.IsWindowState(Rl.ConfigFlags.BorderlessWindowMode);
        Engine.Screen.FullScreen = _settings.FullScreen;
        _settings.Save(_options.DataDir);
    }

    private void RememberWindowSize()
    {
        _settings.Width = Rl.Raylib.GetScreenWidth();
        _settings.Height = Rl.Raylib.GetScreenHeight();
    }

    private void UpdateScreenSize()
    {
        Engine.Screen.Width = Math.Max(1, Rl.Raylib.GetScreenWidth());
        Engine.Screen.Height = Math.Max(1, Rl.Raylib.GetScreenHeight());
    }

    private readonly List<Rl.RenderTexture2D> _insetTargets = new();
    /// <summary>The camera each inset target last showed, so a new camera is drawn at once.</summary>
    private readonly List<Camera> _insetCameras = new();

    /// <summary>An inset view (the minimap) is redrawn on one frame in this many; its picture is shown on every
    /// frame. A top view of the map reads the same at 20 pictures a second and the second pass costs a full scene.</summary>
    internal const int InsetEvery = 3;
    private int _insetFrame;
    private bool _insetsDue, _insetsStale;

    /// <summary>Cameras with a part of the screen (the minimap) draw first into their own targets.</summary>
    private void DrawInsets(Scene scene, List<Camera> insets, int w, int h, QualityProfile q, float time)
    {
        bool due = _insetFrame++ % InsetEvery == 0 || _insetsDue;
        _insetsDue = false;
        _insetsStale = !due && insets.Count > 0;
        for (int i = 0; i < insets.Count; i++)
        {
            var v = insets[i].Viewport;
            int iw = Math.Max(1, (int)(v.Width * w)), ih = Math.Max(1, (int)(v.Height * h));
            if (i == _insetTargets.Count) _insetTargets.Add(Rl.Raylib.LoadRenderTexture(iw, ih));
            else if (_insetTargets[i].Texture.Width != iw || _insetTargets[i].Texture.Height != ih)
            {
                Rl.Raylib.UnloadRenderTexture(_insetTargets[i]);
                _insetTargets[i] = Rl.Raylib.LoadRenderTexture(iw, ih);
            }
            else if (!due && _insetCameras.Count > i && ReferenceEquals(_insetCameras[i], insets[i])) continue;
            if (_insetCameras.Count == i) _insetCameras.Add(insets[i]); else _insetCameras[i] = insets[i];
            _scene.PrepareMapGround(scene, insets[i], iw, ih, q, time);
            Rl.Raylib.BeginTextureMode(_insetTargets[i]);
            _scene.Render(scene, iw, ih, q, time, insets[i]);
            Rl.Raylib.EndTextureMode();
        }
    }

    /// <summary>Mirrors the last frame drawn showed, and how many of them drew a new picture.</summary>
    public (int shown, int drawn) LastMirrors { get; private set; }

    private int _mirrorTurn;

    /// <summary>Each camera that draws into a picture (a mirror) draws first, at its own small size scaled by the
    /// graphics level, but only when the main view shows that picture; otherwise its glass keeps the last one.
    /// When more are in view than the level draws a frame, they take turns; one without a picture yet goes first.</summary>
    private void DrawMirrors(Scene scene, int sw, int sh, QualityProfile q, float time)
    {
        var mirrors = _scene.MirrorCameras;
        int drawn = 0, shown = 0;
        if (mirrors.Count > 0)
        {
            var main = _scene.MainCamera();
            int turn = _mirrorTurn++;
            for (int k = 0; k < mirrors.Count; k++)
            {
                var cam = mirrors[(k + turn) % mirrors.Count];
                var rt = cam.TargetTexture!;
                if (!_scene.Shows(rt, main, sw, sh)) continue;
                shown++;
                if (drawn >= Math.Max(1, q.MirrorsPerFrame) && _gpu.TryGetTarget(rt, out _)) continue;
                int tw = Math.Clamp((int)(rt.Width * q.RenderScale), 16, 2048), th = Math.Clamp((int)(rt.Height * q.RenderScale), 16, 2048);
                Rl.Raylib.BeginTextureMode(_gpu.Target(rt, tw, th));
                _scene.Render(scene, tw, th, q, time, cam);
                Rl.Raylib.EndTextureMode();
                drawn++;
            }
        }
        LastMirrors = (shown, drawn);
    }

    private void EnsureSceneTarget(int sw, int sh)
    {
        if (_haveTargets && _sceneTarget.Texture.Width == sw && _sceneTarget.Texture.Height == sh) return;
        if (_haveTargets) Rl.Raylib.UnloadRenderTexture(_sceneTarget);
        _sceneTarget = Rl.Raylib.LoadRenderTexture(sw, sh);
        Rl.Raylib.SetTextureFilter(_sceneTarget.Texture, Rl.TextureFilter.Bilinear);
        _haveTargets = true;
    }

    /// <summary>Draws the current state. At scale 1 the scene goes straight to the window; otherwise through an
    /// off-screen target. With <paramref name="capture"/> the finished picture is read back before it is shown.</summary>
    private Rl.Image? Draw(Scene? scene, bool capture = false, bool collected = false)
    {
        int w = Engine.Screen.Width, h = Engine.Screen.Height;
        var q = Quality;
        int sw = Math.Max(1, (int)(w * q.RenderScale)), sh = Math.Max(1, (int)(h * q.RenderScale));
        bool scaled = sw != w || sh != h;
        double t0 = NowMs;
        _gpu.BeginFrame();
        float time = (float)Engine.Time.TimeAsDouble;
        if (scene != null && !collected) _scene.Collect(scene);
        double tCollect = NowMs;
        // Photo mode shows the world alone: no HUD, so no minimap or other inset, and no mirror pass either.
        bool photo = Engine.Photo.Active;
        _scene.FreeView = photo ? Engine.Photo : null;
        if (scene != null) _scene.DrawShadowMap(scene, q);
        double tShadow = NowMs;
        if (scene != null && !photo) DrawMirrors(scene, sw, sh, q, time);
        double tMirrors = NowMs;
        var insets = scene != null && !photo ? _scene.InsetCameras() : null;
        if (insets != null) DrawInsets(scene!, insets, w, h, q, time);
        double tInsets = NowMs;

        if (scaled)
        {
            EnsureSceneTarget(sw, sh);
            Rl.Raylib.BeginTextureMode(_sceneTarget);
            if (scene != null) _scene.Render(scene, sw, sh, q, time);
            else Rl.Raylib.ClearBackground(Rl.Color.Black);
            Rl.Raylib.EndTextureMode();
        }
        Rl.Raylib.BeginDrawing();
        if (scaled) Blit(_sceneTarget, w, h);
        else if (scene != null) _scene.Render(scene, w, h, q, time);
        else Rl.Raylib.ClearBackground(Rl.Color.Black);
        if (insets != null)
            for (int i = 0; i < insets.Count; i++)
            {
                var v = insets[i].Viewport;
                var t = _insetTargets[i].Texture;
                Rl.Raylib.DrawTexturePro(t, new Rl.Rectangle(0, 0, t.Width, -t.Height), new Rl.Rectangle(v.X * w, v.Y * h, t.Width, t.Height),
                    System.Numerics.Vector2.Zero, 0, Rl.Color.White);
            }
        double tScene = NowMs;
        if (scene != null && !photo && ShowUi) _ui.Render(scene);
        // The note is about the game, not part of it: a screenshot leaves it out.
        if (!capture) DrawNote(w, h);
        if (!capture && Overlay != null) DrawOverlay(Overlay, w, h);
        double t1 = NowMs;
        Rl.Image? shot = null;
        if (capture)
        {
            Rl.Rlgl.DrawRenderBatchActive();
            shot = Rl.Raylib.LoadImageFromScreen();
        }
        Rl.Raylib.EndDrawing();
        double t2 = NowMs;
        _lastSceneSize = (sw, sh);
        LastFrameTimes = (_stepMs, t1 - t0, t2 - t1);
        LastPhases = new FramePhases(_stepMs, tCollect - t0, tShadow - tCollect, tMirrors - tShadow, tInsets - tMirrors, tScene - tInsets, t1 - tScene, t2 - t1);
        return shot;
    }

    // Render targets are stored upside down.
    private static void Blit(Rl.RenderTexture2D target, int w, int h)
    {
        var t = target.Texture;
        Rl.Raylib.DrawTexturePro(t, new Rl.Rectangle(0, 0, t.Width, -t.Height), new Rl.Rectangle(0, 0, w, h),
            System.Numerics.Vector2.Zero, 0, Rl.Color.White);
    }

    /// <summary>Writes the last drawn frame as a PNG. The state is drawn once more without stepping, so the
    /// picture is the frame the player saw. True only when the whole file is on disk.</summary>
    public bool Screenshot(string path) => TrySaveScreenshot(path, out _);

    private bool TrySaveScreenshot(string path, out string problem)
    {
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException)
        {
            problem = ex is UnauthorizedAccessException ? "permission denied" : HudNote.Plain(ex.Message);
            Engine.Log.Warning($"Could not make the folder for {path}: {ex.Message}");
            return false;
        }
        var img = Draw(Engine.Scenes.ActiveScene, capture: true)!.Value;
        var png = EncodePng(img);
        Rl.Raylib.UnloadImage(img);
        if (png == null)
        {
            problem = Tr.Get("note.screenshotEncode");
            Engine.Log.Warning($"Could not write the screenshot {path}: {problem}");
            return false;
        }
        try
        {
            // Through a temporary copy renamed once whole: a full disk leaves no empty or cut picture behind.
            DataFile.WriteAtomically(path, png);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            problem = ex is UnauthorizedAccessException ? "permission denied" : HudNote.Plain(ex.Message);
            Engine.Log.Warning($"Could not write the screenshot {path}: {ex.Message}");
            return false;
        }
        problem = "";
        return true;
    }

    private static readonly byte[] PngExtension = ".png\0"u8.ToArray();

    internal static unsafe byte[]? EncodePng(Rl.Image img)
    {
        int size = 0;
        byte* data;
        fixed (byte* ext = PngExtension) data = (byte*)Rl.Raylib.ExportImageToMemory(img, (sbyte*)ext, &size);
        if (data == null) return null;
        try
        {
            return size > 0 ? new ReadOnlySpan<byte>(data, size).ToArray() : null;
        }
        finally
        {
            Rl.Raylib.MemFree(data);
        }
    }

    /// <summary>F12: the next free number in the data folder's screenshots/, and a note that says how it went.</summary>
    internal void SaveNumberedScreenshot()
    {
        var dir = Path.Combine(_options.DataDir, "screenshots");
        for (int i = 1; i < 100000; i++)
        {
            var name = string.Create(CultureInfo.InvariantCulture, $"screenshot-{i:0000}.png");
            var path = Path.Combine(dir, name);
            if (File.Exists(path)) continue;
            if (TrySaveScreenshot(path, out var problem))
            {
                Engine.Log.Info($"Screenshot saved: {path}");
                Engine.Note.Show(Tr.Format("note.screenshotSaved", Path.Combine("screenshots", name)));
            }
            else Engine.Note.Show(Tr.Format("note.screenshotNotSaved", problem));
            return;
        }
        Engine.Note.Show(Tr.Format("note.screenshotNotSaved", Tr.Get("note.screenshotsFull")));
    }

    private string? _noteText;
    private float _noteSize;
    private System.Numerics.Vector2 _noteMeasured;

    /// <summary>The engine's note as a dark pill near the top of the window, clear of the HUD's corners.</summary>
    private void DrawNote(int w, int h)
    {
        var text = Engine.Note.Text;
        if (text == null) return;
        float size = MathF.Round(Math.Clamp(h / 30f, 16f, 40f));
        if (!ReferenceEquals(text, _noteText) || size != _noteSize)
        {
            _noteText = text;
            _noteSize = size;
            _noteMeasured = _fonts.Measure(text, size, false);
        }
        float pad = size * 0.6f;
        float bw = _noteMeasured.X + 2 * pad, bh = _noteMeasured.Y + pad;
        var box = new Rl.Rectangle((w - bw) / 2f, h * 0.1f, bw, bh);
        Rl.Raylib.DrawRectangleRounded(box, 0.5f, 8, new Rl.Color(16, 20, 28, 225));
        _fonts.Draw(text, new System.Numerics.Vector2(box.X + pad, box.Y + pad / 2f), size, false, Rl.Color.White);
    }

    private void DrawOverlay(string text, int w, int h)
    {
        float size = MathF.Round(Math.Clamp(h / 40f, 13f, 28f));
        var m = _fonts.Measure(text, size, false);
        float pad = size * 0.5f;
        // Under the HUD's trip box and hint, clear of the dials and the banner at the bottom.
        var box = new Rl.Rectangle((w - m.X) / 2f - pad, h * 0.15f, m.X + 2 * pad, m.Y + pad);
        Rl.Raylib.DrawRectangleRounded(box, 0.4f, 8, new Rl.Color(16, 20, 28, 200));
        _fonts.Draw(text, new System.Numerics.Vector2(box.X + pad, box.Y + pad / 2f), size, false, Rl.Color.White);
    }

    // A size remembered on a larger monitor (or edited by hand) must not open a window past the screen's edges.
    private static void FitWindowToScreen(int w, int h)
    {
        int monitor = Rl.Raylib.GetCurrentMonitor();
        int mw = Rl.Raylib.GetMonitorWidth(monitor), mh = Rl.Raylib.GetMonitorHeight(monitor);
        var (fw, fh) = DesktopSettings.FitToScreen(w, h, mw, mh);
        if (fw == w && fh == h) return;
        Rl.Raylib.SetWindowSize(fw, fh);
        Rl.Raylib.SetWindowPosition(Math.Max(0, (mw - fw) / 2), Math.Max(0, (mh - fh) / 2));
    }

    /// <summary>After a failure that ended the game: a plain screen that says so, until the player presses a
    /// key or a button, or closes the window.</summary>
    public void ShowCrashMessage(IReadOnlyList<string> lines)
    {
        if (!Rl.Raylib.IsWindowReady()) return;
        const int Margin = 40, Title = 30, Body = 20;
        var shown = new List<(string text, int size)>();
        int width = Math.Max(200, Rl.Raylib.GetScreenWidth() - 2 * Margin);
        // A line break inside a line (a parser's message) would draw over the next line.
        for (int i = 0; i < lines.Count; i++)
            foreach (var part in lines[i].Split('\n', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
                Wrap(part, i == 0 ? Title : Body, width, shown);
        Rl.Raylib.SetTargetFPS(30);
        double until = Rl.Raylib.GetTime() + 600;
        while (!Rl.Raylib.WindowShouldClose() && Rl.Raylib.GetTime() < until)
        {
            Rl.Raylib.BeginDrawing();
            Rl.Raylib.ClearBackground(new Rl.Color(24, 28, 36, 255));
            int y = Margin;
            foreach (var (text, size) in shown)
            {
                Rl.Raylib.DrawText(text, Margin, y, size, size == Title ? Rl.Color.White : Rl.Color.LightGray);
                y += size == Title ? 44 : 28;
            }
            Rl.Raylib.EndDrawing();
            if (Rl.Raylib.GetKeyPressed() != 0 || Rl.Raylib.IsMouseButtonPressed(Rl.MouseButton.Left)
                || (Rl.Raylib.IsGamepadAvailable(0) && Rl.Raylib.GetGamepadButtonPressed() != 0))
                break;
        }
    }

    // Long lines (a file path, an exception's message) break at spaces, or anywhere when a word is wider than the window.
    private static void Wrap(string line, int size, int width, List<(string, int)> into)
    {
        var rest = line;
        while (rest.Length > 0)
        {
            int n = rest.Length;
            while (n > 1 && Rl.Raylib.MeasureText(rest[..n], size) > width)
            {
                int space = rest.LastIndexOf(' ', n - 1, n - 1);
                n = space > 0 ? space : n - 1;
            }
            into.Add((rest[..n], size));
            rest = rest[n..].TrimStart();
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (_options.RememberWindowSize)
        {
            if (!_settings.FullScreen) RememberWindowSize();
            _settings.Save(_options.DataDir);
        }
        if (_audio != null)
        {
            if (ReferenceEquals(Engine.Audio, _audio)) Engine.Audio = NullAudioOutput.Instance;
            _audio.Dispose();
            Rl.Raylib.CloseAudioDevice();
        }
        if (_haveTargets)
        {
            Rl.Raylib.UnloadRenderTexture(_sceneTarget);
            _haveTargets = false;
        }
        foreach (var t in _insetTargets) Rl.Raylib.UnloadRenderTexture(t);
        _insetTargets.Clear();
        _scene.Dispose();
        _fonts.Dispose();
        _gpu.Dispose();
        if (!KeepWindowOpen) Rl.Raylib.CloseWindow();
    }
}
