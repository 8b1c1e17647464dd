using Stackline.Engine;
using Stackline.Platform;

namespace Stackline.Game.Online.Company;

/// <summary>The setting that mutes the online opponent's phrases: its switch's mark follows the stored value.</summary>
public sealed class PhraseMute : Component
{
    public ScreenObject? checkmark;

    private IKeyValueStore Store => Engine.Services.Get<IKeyValueStore>();

    public bool Muted => Store.GetInt(CompanyBar.MuteKey, 0) == 1;

    public void Toggle()
    {
        Store.SetInt(CompanyBar.MuteKey, Muted ? 0 : 1);
        Store.Save();
    }

    protected override void Update(float deltaTime) => checkmark?.SetActive(Muted);
}
