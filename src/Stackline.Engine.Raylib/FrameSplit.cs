namespace Stackline.Engine.RaylibHost;

/// <summary>
/// Where one window frame's time went: the engine's update, its draw commands handed to Raylib's batch, and the end of
/// the frame (the batch sent to the graphics driver, rasterised and the buffer swapped).
/// </summary>
public readonly record struct FrameSplit(double UpdateMs, double SubmitMs, double PresentMs)
{
    public double TotalMs => UpdateMs + SubmitMs + PresentMs;
}
