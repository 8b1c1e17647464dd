namespace Stackline.Platform;

/// <summary>One short text kept on the device (a match in progress): read, replaced whole, or removed.</summary>
public interface ITextSlot
{
    /// <summary>The text, or null when there is none (or it could not be read).</summary>
    string? Read();

    /// <summary>
    /// The text (null when there is none); false when there is one that could not be read now, which a caller then
    /// must not write over.
    /// </summary>
    bool TryRead(out string? text);

    void Write(string text);

    void Delete();

    /// <summary>Keeps an unusable text out of the way (beside the slot for a file), so it is neither read nor lost.</summary>
    void SetAside();

    /// <summary>Keeps a copy of the text aside and leaves it in place; where the copy went, or null when it could not be made.</summary>
    string? CopyAside();
}

/// <summary>A slot that lives only in memory: for headless runs and tests.</summary>
public sealed class MemoryTextSlot : ITextSlot
{
    public string? Text { get; set; }

    public string? SetAsideText { get; private set; }

    public string? Read() => Text;

    public bool TryRead(out string? text)
    {
        text = Text;
        return true;
    }

    public void Write(string text) => Text = text;

    public void Delete() => Text = null;

    public void SetAside()
    {
        SetAsideText = Text;
        Text = null;
    }

    public string? CopyAside()
    {
        SetAsideText = Text;
        return "memory";
    }
}
