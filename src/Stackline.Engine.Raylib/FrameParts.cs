namespace Stackline.Engine.RaylibHost;

/// <summary>Where one window frame's time went, in milliseconds: the engine's update, texture uploads, draw and present.</summary>
public readonly record struct FrameParts(double UpdateMs, double UploadsMs, double DrawMs, double PresentMs)
{
    public FrameParts Plus(FrameParts other) =>
        new(UpdateMs + other.UpdateMs, UploadsMs + other.UploadsMs, DrawMs + other.DrawMs, PresentMs + other.PresentMs);

    /// <summary>"update 3, uploads 30, draw 8, present 4", the largest part first.</summary>
    public string Describe()
    {
        (string Name, double Ms)[] parts = [("update", UpdateMs), ("uploads", UploadsMs), ("draw", DrawMs), ("present", PresentMs)];
        return string.Join(", ", parts.OrderByDescending(p => p.Ms).Select(p => $"{p.Name} {p.Ms:F0}"));
    }
}
