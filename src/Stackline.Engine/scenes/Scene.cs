/*
 * Holds a scene's root objects and finds objects by name among them and their descendants.
 * SceneManager creates a scene, runs its builder while IsLoaded is false, then sets the flag and
 * wakes everything together.
 */
namespace Stackline.Engine;

/// <summary>An open scene: a name and its root objects.</summary>
public sealed class Scene
{
    internal Scene(GameEngine engine, string name)
    {
        Engine = engine;
        Name = name;
    }

    public GameEngine Engine { get; }

    public string Name { get; }

    /// <summary>False while the scene's builder runs; components wake once it is true.</summary>
    public bool IsLoaded { get; internal set; }

    internal List<ScreenObject> RootList { get; } = [];

    public IReadOnlyList<ScreenObject> Roots => RootList;

    /// <summary>A new root object of this scene.</summary>
    public ScreenObject CreateObject(string name)
    {
        var o = new ScreenObject(Engine, this, name);
        RootList.Add(o);
        // During building nothing is woken here, as the whole scene is woken afterwards; an object
        // added later has to be announced on its own.
        if (IsLoaded)
        {
            Engine.Lifecycle.ActiveChanged(o, true);
        }

        return o;
    }

    /// <summary>
    /// Searches depth first and gives the first match, inactive objects included, or null; a match
    /// deep under an early root beats a later root.
    /// </summary>
    public ScreenObject? Find(string name)
    {
        foreach (var root in RootList)
        {
            var found = FindIn(root, name);
            if (found != null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>
    /// Changes only the list; the caller also sets the object's own scene, as KeepAcrossScenes
    /// does.
    /// </summary>
    internal void AddRoot(ScreenObject o) => RootList.Add(o);

    internal void RemoveRoot(ScreenObject o) => RootList.Remove(o);

    private static ScreenObject? FindIn(ScreenObject o, string name)
    {
        if (o.Name == name)
        {
            return o;
        }

        foreach (var c in o.Children)
        {
            var found = FindIn(c, name);
            if (found != null)
            {
                return found;
            }
        }

        return null;
    }

    public override string ToString() => Name;
}
