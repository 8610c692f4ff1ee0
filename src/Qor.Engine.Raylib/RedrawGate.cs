namespace Qor.Engine.Raylib;

/// <summary>
/// Tells whether a frame must be drawn: the first one, and then any whose picture (the
/// engine's draw fingerprint), letterbox or window state differs from the last drawn frame's.
/// </summary>
internal sealed class RedrawGate
{
    private bool drawnOnce;
    private ulong fingerprint;
    private Letterbox box;
    private int windowState;

    public bool ShouldDraw(ulong frameFingerprint, Letterbox frameBox, int frameWindowState)
    {
        if (drawnOnce && frameFingerprint == fingerprint && frameBox == box && frameWindowState == windowState) return false;
        drawnOnce = true;
        fingerprint = frameFingerprint;
        box = frameBox;
        windowState = frameWindowState;
        return true;
    }
}
