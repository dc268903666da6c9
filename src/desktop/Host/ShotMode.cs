using Microsoft.Xna.Framework.Graphics;
using Trickbox.Desktop.Rendering;
using Trickbox.Platform;
using GameTime = Microsoft.Xna.Framework.GameTime;

namespace Trickbox.Desktop;

/// <summary>What --shot asks for: the frames to play before the picture, and where it goes.</summary>
internal sealed record ShotPlan(string File, int Width, int Height, ScriptPlayer? Script, int Frames);

/// <summary>
/// --shot: plays the frames asked for at 60 a second, draws the last one into a render target
/// inside its engine frame as in play, writes it letterboxed at the size asked for, and closes.
/// </summary>
internal sealed class ShotMode : HostMode
{
    private readonly ShotPlan _plan;
    private readonly DrawList _draws = new();
    private readonly Action _draw;
    private RenderTarget2D? _target;
    private bool _taken;

    public ShotMode(ShotPlan plan)
    {
        _plan = plan;
        _draw = DrawLastFrame;
    }

    public override bool OpensItsOwnScene => _plan.Script is { StartsWithScene: true };

    protected override (int Width, int Height) FirstSize() => (270, 480);

    public override void Update(GameTime time)
    {
        // Exit takes effect after this tick; a second Update must not play the frames again.
        if (!_taken) Take();
        _taken = true;
        Game.Exit();
    }

    private void Take()
    {
        var engine = Game.Engine;
        var device = Game.GraphicsDevice;
        var box = new Letterbox(_plan.Width, _plan.Height);
        _target = StillPicture.NewTarget(device, box.Width, box.Height);
        const float step = ScriptPlayer.FrameTime;
        if (_plan.Script is { } script)
        {
            script.Trace = Console.Out;
            // As under --play: after a frame in which a scene started, the script waits one frame
            // more, so its next line sees the scene after its components started.
            void Settle(string _) => script.SceneStarted();
            engine.SceneStarted += Settle;
            for (long frame = 0; frame < 60L * 60 * 60; frame++)
            {
                script.BeforeFrame(engine);
                if (script.Done) break;
                engine.Frame(step);
                engine.Sounds.Drain(static (_, _) => { });
            }
            engine.SceneStarted -= Settle;
            if (script.ExitCode != 0) ExitCode = script.ExitCode;
        }
        else
        {
            for (int i = 1; i < _plan.Frames; i++)
            {
                engine.Frame(step);
                engine.Sounds.Drain(static (_, _) => { });
            }
        }
        // The picture is the last frame's own drawing, inside its frame as in play.
        var before = device.Metrics;
        engine.Frame(step, _draw);
        var drawn = device.Metrics - before;
        var log = Game.Log;
        log.Debug($"drawing: {drawn.DrawCount} draw calls, {drawn.SpriteCount} sprites, {drawn.TextureCount} texture switches");

        using var final = StillPicture.NewTarget(device, _plan.Width, _plan.Height);
        device.SetRenderTarget(final);
        StillPicture.Letterboxed(Game.Renderer, _target, box, engine.World.Background);
        device.SetRenderTarget(null);
        try
        {
            StillPicture.Save(final, _plan.File);
            Console.Out.WriteLine($"saved {_plan.File} ({_plan.Width}x{_plan.Height})");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"trickbox: the picture could not be written to {_plan.File}: {e.Message}");
            ExitCode = 1;
        }
        var art = Game.Art;
        log.Debug($"art: {art.Rasterised} rasterised in {art.RasterMilliseconds:F0} ms, {art.DiskHits} from the disk cache, {art.MemoryHits} from memory");
    }

    private void DrawLastFrame()
    {
        if (_target != null) StillPicture.DrawScene(Game.Renderer, _draws, Game.Engine, _target, null);
    }

    public override (int Width, int Height) ScreenSize => _target is { } t ? (t.Width, t.Height) : base.ScreenSize;

    public override void Dispose() => _target?.Dispose();
}
