/*
 * Start hooks the button's click either straight to ChangeScene or to a coroutine that plays the
 * press first and then calls it. The scene name is read at the press, the wait flag only once in
 * Start.
 */
using System.Collections;
using Stackline.Engine;
using Stackline.Platform;

namespace Stackline.Game.Menus;

/// <summary>A menu button that loads another scene at once, optionally after its press animation.</summary>
public sealed class MMSceneChanger : MMButtonGeneral
{
    public string scene = string.Empty;

    public void ChangeScene()
    {
        // An unregistered or empty name is checked before loading, so a wrong one leaves the
        // player in the menu with a warning in the log.
        if (!Engine.Scenes.IsRegistered(scene))
        {
            Engine.Log.Warning($"MMSceneChanger: no scene named {scene}");
            return;
        }

        Engine.Scenes.LoadScene(scene);
    }

    public IEnumerator AnimationChangeScene()
    {
        yield return new WaitForSeconds(PlayClick());
        ChangeScene();
    }

    protected override void Start()
    {
        var button = GetComponent<Button>();
        if (button == null)
        {
            Engine.Log.Error($"MMSceneChanger on {Owner.Name} has no button");
            return;
        }

        if (waitForAnimation)
        {
            button.OnClick.AddListener(() => StartCoroutine(AnimationChangeScene()));
        }
        else
        {
            button.OnClick.AddListener(ChangeScene);
        }
    }
}
