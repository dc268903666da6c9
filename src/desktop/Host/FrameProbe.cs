using Trickbox.Desktop.Input;
using Trickbox.Platform;

namespace Trickbox.Desktop;

/// <summary>
/// What the frame bench hooks into the window's loop: it is told when each tick starts and ends,
/// may ask for every frame to be drawn (or one not to be), and ends the game when it is done.
/// </summary>
internal interface IFrameProbe
{
    /// <summary>Play as it is, with nobody measuring.</summary>
    static readonly IFrameProbe None = new Unprobed();

    /// <summary>Every frame is drawn, changed or not, and the loop runs as fast as it can.</summary>
    bool DrawEveryFrame { get; }
    /// <summary>This tick draws nothing (the tick that asks for a scene, so a switch is timed on its own).</summary>
    bool SkipDraw { get; }
    bool Done { get; }
    /// <summary>A finger's mark to draw this frame, so that every frame changes a little; none for null.</summary>
    FingerMark? Mark { get; }
    void BeforeFrame(Engine engine);
    void AfterFrame(bool drawn);

    private sealed class Unprobed : IFrameProbe
    {
        public bool DrawEveryFrame => false;
        public bool SkipDraw => false;
        public bool Done => false;
        public FingerMark? Mark => null;
        public void BeforeFrame(Engine engine) { }
        public void AfterFrame(bool drawn) { }
    }
}
