using Furrow.Desktop.Platform;
using Furrow.Desktop.UiDrawing;
using Furrow.Engine;
using Raylib_cs;
using EngineCamera = Furrow.Engine.Camera;

namespace Furrow.Desktop.Rendering;

/// <summary>
/// Draws one frame: the sun's shadow map, mirror cameras into their render targets, the cameras that draw to the
/// window (in depth order, at the game's render scale), then every canvas on top, and the developer overlay last.
/// </summary>
internal sealed class FrameRenderer : IDisposable
{
    public static readonly Raylib_cs.Color NoCameraColour = new(24, 28, 34, 255);

    private readonly TextureCache _textures;
    private readonly WorldRenderer _world;
    private readonly UiRenderer _ui;
    private readonly List<EngineCamera> _cams = new();
    private readonly List<EngineCamera> _all = new();
    private RenderTexture2D _scaled;
    private int _frame;
    private bool _useScaled;

    public FrameRenderer()
    {
        _textures = new TextureCache(Stats);
        _world = new WorldRenderer(_textures, Stats);
        _ui = new UiRenderer(_textures);
    }

    public RenderStats Stats { get; } = new();

    /// <summary>The FPS and frame-time readout over everything (shown with --dev, toggled with F3).</summary>
    public DevOverlay Overlay { get; } = new();
    public TextureCache Textures => _textures;

    /// <summary>
    /// Before the window pass (render targets cannot nest inside it): mirror cameras into their targets, and the
    /// window's cameras into a smaller target when the game asked for a lower resolution.
    /// </summary>
    public void DrawOffscreen(GameWindow window)
    {
        EngineCamera.GetAllCameras(_all);
        _cams.Clear();
        foreach (var cam in _all) if (cam.targetTexture is null) _cams.Add(cam);
        // The sun's shadow is fitted to the view the player looks through.
        var main = EngineCamera.main;
        _world.BeginFrame(main is not null && main.targetTexture is null && main.isActiveAndEnabled ? main : _cams.Count > 0 ? _cams[^1] : null);
        foreach (var cam in _all)
        {
            var rt = cam.targetTexture;
            if (rt is null || rt.IsDestroyed) continue;
            if (!_textures.CameraTargets.TryGetValue(rt, out var target) || target.Texture.Width != rt.width || target.Texture.Height != rt.height)
            {
                if (target.Id != 0) Raylib.UnloadRenderTexture(target);
                target = Raylib.LoadRenderTexture(Math.Max(1, rt.width), Math.Max(1, rt.height));
                _textures.CameraTargets[rt] = target;
            }
            Raylib.BeginTextureMode(target);
            _world.DrawCamera(cam, rt.width, rt.height);
            Raylib.EndTextureMode();
        }

        _ui.DrawOffscreen(window.RenderWidth, window.RenderHeight);

        _useScaled = window.RenderScale < 0.999f && _cams.Count > 0;
        if (!_useScaled) return;
        int w = window.RenderWidth, h = window.RenderHeight;
        int sw = Math.Max(1, (int)(w * window.RenderScale)), sh = Math.Max(1, (int)(h * window.RenderScale));
        if (_scaled.Id == 0 || _scaled.Texture.Width != sw || _scaled.Texture.Height != sh)
        {
            if (_scaled.Id != 0) Raylib.UnloadRenderTexture(_scaled);
            _scaled = Raylib.LoadRenderTexture(sw, sh);
            Raylib.SetTextureFilter(_scaled.Texture, TextureFilter.Bilinear);
        }
        Raylib.BeginTextureMode(_scaled);
        foreach (var c in _cams) _world.DrawCamera(c, sw, sh);
        Raylib.EndTextureMode();
    }

    /// <summary>The window pass: the 3D view (or its scaled copy), then the canvases.</summary>
    public void Draw(GameWindow window)
    {
        int w = window.RenderWidth, h = window.RenderHeight;
        if (_cams.Count == 0) Raylib.ClearBackground(NoCameraColour);
        else if (_useScaled)
        {
            var src = new Rectangle(0, 0, _scaled.Texture.Width, -_scaled.Texture.Height);
            Raylib.DrawTexturePro(_scaled.Texture, src, new Rectangle(0, 0, w, h), default, 0f, Raylib_cs.Color.White);
        }
        else
        {
            foreach (var c in _cams) _world.DrawCamera(c, w, h);
        }

        _ui.Draw(h);
        Overlay.Tick();
        Overlay.Draw(Stats);

        if (++_frame % 300 == 0)
        {
            SweepTargets();
            _world.Sweep();
        }
    }

    private void SweepTargets()
    {
        List<RenderTexture>? dead = null;
        foreach (var (rt, _) in _textures.CameraTargets) if (rt.IsDestroyed) (dead ??= new()).Add(rt);
        if (dead is null) return;
        foreach (var rt in dead)
        {
            Raylib.UnloadRenderTexture(_textures.CameraTargets[rt]);
            _textures.CameraTargets.Remove(rt);
        }
    }

    public void Dispose()
    {
        foreach (var t in _textures.CameraTargets.Values) Raylib.UnloadRenderTexture(t);
        _textures.CameraTargets.Clear();
        if (_scaled.Id != 0) Raylib.UnloadRenderTexture(_scaled);
        _ui.Dispose();
        _world.Dispose();
        _textures.Dispose();
    }
}
