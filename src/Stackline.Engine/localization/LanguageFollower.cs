namespace Stackline.Engine;

/// <summary>
/// A component whose texts depend on the interface language: <see cref="Refresh"/> runs when it is enabled and at
/// every language switch while it stays enabled.
/// </summary>
public abstract class LanguageFollower : Component
{
    private Localization? _subscribed;

    /// <summary>Writes the component's texts in the current language.</summary>
    public abstract void Refresh();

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
