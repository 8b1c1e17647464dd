/*
 * Composes a scene on a headless engine with in-memory services, runs one frame, then walks the
 * public fields of its components by reflection. Each field is judged empty, holed, foreign or
 * sound, and the faults are gathered so that one failure reports them together. MayBeEmpty excuses
 * missing values only; a destroyed or foreign reference is a fault even for a listed field.
 */
using System.Collections;
using System.Reflection;
using Stackline.Engine;
using Stackline.Engine.Tweening;
using Stackline.Game.App;
using Stackline.Game.Menus;
using Stackline.Game.Screen;
using Stackline.Platform;
using Stackline.Platform.Online;
using Stackline.TestSupport.Online;

namespace Stackline.Game.Tests.Wiring;

/// <summary>
/// Builds each scene as the game composes it and checks every reference its builders set: after the first frame
/// (the start-ups have run) no public reference of any component is empty, no list has a hole, and every object
/// referred to is alive and belongs to this device's engine. Only the references listed here may stay empty.
/// </summary>
public class SceneWiringTests
{
    /// <summary>
    /// Keyed by declaring type and field name, as the test builds it, so an inherited field is
    /// listed under its base class and renaming a class or field means renaming its key. The text
    /// is for the reader; the test looks only at the key.
    /// </summary>
    private static readonly Dictionary<string, string> MayBeEmpty = new()
    {
        ["View.onlineTest"] = "set only in an online match",
        ["MMButtonGeneral.anim"] = "taken from the button when its press first plays",
        ["ScreenOrientationManager.storeButton"] = "the match screen has no store button",
        ["ScreenOrientationManager.pauseButton"] = "the menu has no pause button",
        ["ScreenOrientationManager.CloseButtons"] = "the match screen's panels have no close buttons",
        ["AudioManager.muteSoundMusic"] = "the match has no mute switches; the mixer holds the stored mutes",
        ["AudioManager.muteSoundSFX"] = "the match has no mute switches; the mixer holds the stored mutes",
        ["MuteAudio.musicGroup"] = "the effects switch has only the effects group",
        ["MuteAudio.sfxGroup"] = "the music switch has only the music group",
        ["SMVolumeGeneral.audioObject"] = "the volume controls set the mixer's levels, which hold across scenes",
        ["TurnPanel_Trigger.buttonsImage"] = "taken from the buttons when the duel opens; pass-and-play has none",
        ["TurnPanel_Trigger.buttonsIconImage"] = "taken from the buttons when the duel opens; pass-and-play has none",
        ["MatchCreator.auth"] = "taken from the device's online services when the lobby opens",
        ["MatchCreator.db"] = "taken from the device's online services when the lobby opens",
        ["MatchCreator.players"] = "filled as players enter a room",
        ["MatchCreator.actionStrings"] = "filled as a room's moves arrive",
        ["MatchCreator.docRef"] = "set once a room is created",
        ["MatchCreator.docRefjoin"] = "set once a room is joined",
        ["MatchCreator.docRefJoin2"] = "set once a room is joined",
        ["QLXOnlineTest.panel_Trigger"] = "taken from the View when an online match starts",
        ["QLXOnlineTest.matches"] = "the room's fields from its first snapshot on",
        ["QLXOnlineTest.docRef"] = "the room of an online match",
        ["QLXOnlineTest.listener"] = "watching the room once signed in, online only",
        ["QLXOnlineTest.auth"] = "taken from the device's online services when an online match starts",
        ["QLXOnlineTest.db"] = "taken from the device's online services when an online match starts",
        ["CardSkins.gameBackground"] = "the menu's backgrounds follow the skin through the orientation component",
    };

    [Theory]
    [InlineData(MainMenuScene.Name, true)]
    [InlineData(GameScreenScene.Name, true)]
    [InlineData(GameScreenScene.Name, false)]
    public void EveryReferenceABuilderSetsIsThereAliveAndOnThisDevice(string sceneName, bool cpu)
    {
        var host = new HeadlessHost();
        // Composition comes before Open, which finds the scene by name. The services that need a
        // main thread get this host's own, so what they hand to components belongs to the engine
        // under test.
        CompositionRoot.Compose(host.Engine, new DeviceSetup
        {
            Store = new MemoryKeyValueStore(),
            Log = host.Log,
            Audio = new AudioSystem(new SilentAudioDevice()),
            Match = new MatchStart(cpu, 1),
            Online = new OnlineServices(new MemorySignIn(host.Engine.MainThread, "wiring"), new MemoryDocumentDatabase(host.Engine.MainThread)),
        });
        var scene = host.Open(sceneName);
        host.RunFrames(1);

        var faults = new List<string>();
        // Persistent objects live outside the opened scene and are added by hand. Inactive ones
        // are included because a hidden panel needs its references as much as a visible one.
        var components = scene.Roots.Concat(host.Engine.Scenes.Persistent.Roots)
            .SelectMany(r => r.GetComponentsInChildren<Component>(includeInactive: true))
            .ToList();
        // With no components the loop would find no faults and the test would pass without
        // checking anything.
        Assert.NotEmpty(components);
        foreach (var component in components)
        {
            foreach (var field in component.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance))
            {
                // Value types cannot be null, text is not a reference to wire, and tweens are left
                // out, including types derived from Tween.
                if (field.FieldType.IsValueType || field.FieldType == typeof(string) || typeof(Tween).IsAssignableFrom(field.FieldType))
                {
                    continue;
                }

                var name = $"{field.DeclaringType!.Name}.{field.Name}";
                var where = $"{name} on '{component.Owner.Name}'";
                var value = field.GetValue(component);
                // A collection is copied to a list so that its entries can be checked one by one;
                // anything else leaves items null and is checked as a single value below.
                var items = value is IEnumerable list and not string ? list.Cast<object?>().ToList() : null;
                // The value is typed as object, so this is a plain reference comparison: a
                // destroyed component is not null here and goes on to Foreign. A null items does
                // not match the empty list pattern, so a single value passes too.
                if (value == null || items is [])
                {
                    if (!MayBeEmpty.ContainsKey(name))
                    {
                        faults.Add($"{where} is empty");
                    }

                    continue;
                }

                foreach (var item in items ?? [value])
                {
                    // A listed name also excuses holes in a list, not just a missing or empty one.
                    if (item == null && !MayBeEmpty.ContainsKey(name))
                    {
                        faults.Add($"{where} has an empty entry");
                    }
                    else if (item != null && Foreign(item, host.Engine) is { } why)
                    {
                        faults.Add($"{where} refers to {why}");
                    }
                }
            }
        }

        // Two holes in one list give the same message, so Distinct reports them once.
        Assert.True(faults.Count == 0, string.Join("\n", faults.Distinct()));
    }

    /// <summary>
    /// Returns the words that finish a fault message, or null when there is nothing to report.
    /// Destruction is tested before ownership, so an item that is both is reported as destroyed.
    /// Items that are neither components nor screen objects, such as plain data, give null.
    /// </summary>
    private static string? Foreign(object item, GameEngine engine) => item switch
    {
        Component c when c.Stage == ComponentStage.Destroyed => $"a destroyed {c.GetType().Name}",
        Component c when c.Engine != engine => $"a {c.GetType().Name} of another device",
        ScreenObject o when o.IsDestroyed => $"the destroyed object '{o.Name}'",
        ScreenObject o when o.Engine != engine => $"the object '{o.Name}' of another device",
        _ => null,
    };
}
