namespace Stackline.Engine;

/// <summary>Where pointer and keyboard state comes from: the window host or a simulated source in tests.</summary>
public interface IInputSource
{
    /// <summary>Fills the frame's input. Per-frame lists have been cleared by the engine.</summary>
    void Poll(InputFrame frame);

    /// <summary>The system clipboard's text, for paste; empty when there is none.</summary>
    string GetClipboardText();

    /// <summary>Puts <paramref name="text"/> on the system clipboard, for copy.</summary>
    void SetClipboardText(string text);
}
