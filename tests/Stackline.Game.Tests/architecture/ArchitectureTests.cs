/*
 * Reads the compiled game by reflection and fails when an assembly or a game folder uses one it
 * may not. Assembly references come straight from metadata, while folder uses come from
 * FolderUses, which runs TypeReferences.Of over the game's types and maps both ends to a folder.
 * The two tables are the rules: the tests compare real uses with them, and FindCycle searches both
 * the real edges and the folder table itself.
 */
using System.Reflection;

namespace Stackline.Game.Tests.Architecture;

/// <summary>
/// The dependencies the code may have, stated once: which of our assemblies may reference which, and which folders
/// of the game may use which. A folder is the namespace below <c>Stackline.Game</c>; the lists say what each may
/// use besides itself (docs/architecture.md draws the same). A new use across folders either fits the lists or
/// fails here naming the types; a cycle fails even where someone widened the lists.
/// </summary>
public class ArchitectureTests
{
    /// <summary>
    /// An assembly that the check reaches without a key here fails the test, so a new project needs
    /// its own line even if it references nothing of ours.
    /// </summary>
    private static readonly Dictionary<string, string[]> AllowedAssemblies = new()
    {
        ["Stackline.Core"] = [],
        ["Stackline.Platform"] = ["Stackline.Core"],
        ["Stackline.Engine"] = ["Stackline.Core"],
        ["Stackline.Engine.Raylib"] = ["Stackline.Engine", "Stackline.Core"],
        ["Stackline.Server"] = ["Stackline.Core"],
        ["Stackline"] = ["Stackline.Core", "Stackline.Platform", "Stackline.Engine", "Stackline.Engine.Raylib", "Stackline.Server"],
    };

    // Bottom to top: each folder may use the ones listed, never one above it.
    private static readonly Dictionary<string, string[]> AllowedFolders = new()
    {
        ["app"] = [],
        ["service"] = ["app"],
        ["ui"] = ["app"],
        ["shell"] = ["app", "ui"],
        ["screen"] = ["app", "ui", "shell"],
        ["resume"] = ["app", "ui", "shell", "screen"],
        ["replays"] = ["app", "ui", "shell", "screen"],
        ["hints"] = ["app", "ui", "shell", "screen"],
        ["online"] = ["app", "ui", "shell", "screen", "resume"],
        ["debugconsole"] = ["app", "ui", "shell", "online", "service"],
        ["menus"] = ["app", "ui", "shell", "screen", "resume", "replays", "online", "debugconsole"],
        ["demo"] = ["app", "ui"],
        ["roomserver"] = ["app"],
        ["(root)"] = ["app", "service", "ui", "shell", "screen", "resume", "replays", "hints", "online", "debugconsole", "menus", "demo", "roomserver"],
    };

    private static Assembly Game => typeof(CompositionRoot).Assembly;

    [Fact]
    public void OurAssembliesReferenceOnlyTheLayersBelowThem()
    {
        var faults = new List<string>();
        // Covers the game and the assemblies it references directly. Assembly.Load is needed
        // because GetReferencedAssemblies gives only names, and each assembly's own references
        // must be read too.
        foreach (var assembly in new[] { Game }.Concat(Game.GetReferencedAssemblies().Where(Ours).Select(Assembly.Load)))
        {
            var name = assembly.GetName().Name!;
            Assert.True(AllowedAssemblies.TryGetValue(name, out var allowed), $"{name} has no line in the allowed assemblies");
            foreach (var used in assembly.GetReferencedAssemblies().Where(Ours).Select(a => a.Name!))
            {
                if (!allowed.Contains(used))
                {
                    faults.Add($"{name} references {used}");
                }
            }
        }

        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Fact]
    public void GameFoldersUseOnlyTheFoldersTheyAreAllowed()
    {
        // The indexer cannot miss, as FolderUses has already asserted that each From is a key.
        // Uses are grouped by folder pair so that a fault is one line with at most five distinct
        // examples.
        var faults = FolderUses()
            .Where(u => !AllowedFolders[u.From].Contains(u.To))
            .GroupBy(u => (u.From, u.To))
            .Select(g => $"{g.Key.From} -> {g.Key.To}: {string.Join(", ", g.Select(u => $"{u.User.Name} uses {u.Used.Name}").Distinct().Take(5))}")
            .ToList();
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Fact]
    public void GameFoldersHaveNoCycle()
    {
        var edges = FolderUses().Select(u => (u.From, u.To)).Distinct().ToLookup(e => e.From, e => e.To);
        Assert.Null(FindCycle(edges));
    }

    [Fact]
    public void TheAllowedFoldersHaveNoCycleEither()
    {
        // Checks the table without looking at the code, so two folders that list each other fail
        // even before any type makes use of it.
        var edges = AllowedFolders.SelectMany(kv => kv.Value.Select(to => (kv.Key, to))).ToLookup(e => e.Key, e => e.to);
        Assert.Null(FindCycle(edges));
    }

    /// <summary>
    /// The dot in the prefix keeps out a name that merely begins with the same letters, such as
    /// "StacklineX".
    /// </summary>
    private static bool Ours(AssemblyName a) => a.Name is { } n && (n == "Stackline" || n.StartsWith("Stackline.", StringComparison.Ordinal));

    private sealed record Use(string From, string To, Type User, Type Used);

    private static List<Use> FolderUses()
    {
        var uses = new List<Use>();
        foreach (var type in Game.GetTypes())
        {
            var from = Folder(type);
            if (from == null)
            {
                continue;
            }

            // Fails here with the type's name, rather than later with a missing key in the table
            // lookup.
            Assert.True(AllowedFolders.ContainsKey(from), $"{type.FullName} is in a folder the architecture does not list: {from}");
            foreach (var used in TypeReferences.Of(type))
            {
                // Drops uses of other assemblies, of types without a folder and of the same
                // folder. The outermost types are recorded so that a lambda's closure class is
                // reported under the class that holds it.
                if (used.Assembly == Game && Folder(used) is { } to && to != from)
                {
                    uses.Add(new Use(from, to, Outermost(type), Outermost(used)));
                }
            }
        }

        return uses;
    }

    private static Type Outermost(Type t)
    {
        while (t.DeclaringType != null)
        {
            t = t.DeclaringType;
        }

        return t;
    }

    /// <summary>The game folder of a type, from its namespace; null for what the compiler adds outside any.</summary>
    private static string? Folder(Type type)
    {
        // The outermost type is needed for its name as well: a closure nested in Program has a
        // name of its own, but belongs to the root like Program.
        var ns = Outermost(type).Namespace;
        // "Stackline.Game.Screen.Cards" gives "screen": the first part below the game, in lower
        // case to match the table's keys. An unknown namespace is returned unchanged, so the
        // assertion in FolderUses names it unless it happens to be a key.
        return ns switch
        {
            null => Outermost(type).Name == "Program" ? "(root)" : null,
            "Stackline.Game" => "(root)",
            "MenuManager" => "shell",
            "OnlineSDK" => "service",
            _ when ns.StartsWith("Stackline.Game.", StringComparison.Ordinal) => ns["Stackline.Game.".Length..].Split('.')[0].ToLowerInvariant(),
            _ => ns,
        };
    }

    /// <summary>
    /// Depth-first search that returns the first cycle as text, or null. A node's state is 0 when
    /// unseen, 1 while it is on the current path and 2 when all that it leads to has been searched.
    /// </summary>
    private static string? FindCycle(ILookup<string, string> edges)
    {
        var state = new Dictionary<string, int>();
        var path = new List<string>();
        string? Visit(string node)
        {
            state[node] = 1;
            path.Add(node);
            foreach (var next in edges[node])
            {
                if (state.GetValueOrDefault(next) == 1)
                {
                    // Cuts off the lead-in before the cycle: with the path a, b, c and an edge
                    // from c back to b, the result is "b -> c -> b".
                    return string.Join(" -> ", path.SkipWhile(p => p != next).Append(next));
                }

                if (state.GetValueOrDefault(next) == 0 && Visit(next) is { } cycle)
                {
                    return cycle;
                }
            }

            // A finished node must differ from one on the path, or a folder reached by two routes,
            // as app is through ui and shell, would count as a cycle.
            state[node] = 2;
            path.RemoveAt(path.Count - 1);
            return null;
        }

        // One start may not reach every node, so each unseen one gets its turn. Only nodes with
        // outgoing edges are keys, which is enough, since a node without any cannot be on a cycle.
        foreach (var node in edges.Select(g => g.Key).ToList())
        {
            if (state.GetValueOrDefault(node) == 0 && Visit(node) is { } cycle)
            {
                return cycle;
            }
        }

        return null;
    }
}
