namespace Stackline.Engine;

/// <summary>Shows the translation of <see cref="Key"/> in the text on its object and follows language switches.</summary>
public sealed class LocalizedText : LanguageFollower
{
    private string _key = string.Empty;

    public string Key
    {
        get => _key;
        set
        {
            _key = value ?? string.Empty;
            Refresh();
        }
    }

    public override void Refresh()
    {
        if (Stage is ComponentStage.Created or ComponentStage.Destroyed)
        {
            return;
        }

        var text = Owner.GetComponent<Text>();
        var localization = Engine.Services.Find<Localization>();
        if (text != null)
        {
            // No key is no text (a status line with nothing to say), not a missing translation.
            text.Value = _key.Length == 0 ? string.Empty : localization?.Translate(_key) ?? _key;
        }
    }

}
