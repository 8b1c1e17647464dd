namespace Stackline.Engine;

/// <summary>Shows the translation of <see cref="Key"/> in the text on its object and follows language switches.</summary>
public sealed class LocalizedText : Component
{
    private string _key = string.Empty;
    private Localization? _subscribed;

    public string Key
    {
        get => _key;
        set
        {
            _key = value ?? string.Empty;
            Refresh();
        }
    }

    public void Refresh()
    {
        if (Stage is ComponentStage.Created or ComponentStage.Destroyed)
        {
            return;
        }

        var text = Owner.GetComponent<Text>();
        var localization = Engine.Services.Find<Localization>();
        if (text != null)
        {
            text.Value = localization?.Translate(_key) ?? _key;
        }
    }

    protected override void OnEnable()
    {
        _subscribed = Engine.Services.Find<Localization>();
        if (_subscribed != null)
        {
            _subscribed.LanguageChanged += Refresh;
        }

        Refresh();
    }

    protected override void OnDisable()
    {
        if (_subscribed != null)
        {
            _subscribed.LanguageChanged -= Refresh;
            _subscribed = null;
        }
    }
}
