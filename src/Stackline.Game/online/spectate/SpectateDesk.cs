using Stackline.Online;

namespace Stackline.Game.Online.Spectate;

/// <summary>
/// Carries the room a spectator watches from the lobby to the match scene, and from one match of the room to the
/// next (a rematch reloads the scene). One per device, kept for the whole run.
/// </summary>
public sealed class SpectateDesk
{
    /// <summary>The device's desk, set up the first time a spectator needs it.</summary>
    public static SpectateDesk For(Stackline.Engine.GameEngine engine)
    {
        if (engine.Services.Find<SpectateDesk>() is not { } desk)
        {
            desk = new SpectateDesk();
            engine.Services.Set(desk);
        }

        return desk;
    }

    public string Code { get; private set; } = string.Empty;

    /// <summary>The room as last read: the match scene deals from it and replays its moves.</summary>
    public RoomView? Room { get; private set; }

    /// <summary>The room's match counter (its own field, or counted by the resets seen).</summary>
    public int Counter { get; private set; }

    /// <summary>The next match scene watches <see cref="Code"/>; taken by that scene, so no later scene is a spectator's by mistake.</summary>
    public bool Pending { get; private set; }

    /// <summary>The scene goes on to the room's next match, from the snapshot that reset it.</summary>
    public bool NextMatch { get; private set; }

    public void Begin(string code, RoomView room, int counter, bool nextMatch = false)
    {
        Code = code;
        Room = room;
        Counter = counter;
        NextMatch = nextMatch;
        Pending = true;
    }

    public void Take() => Pending = false;

    public void End()
    {
        Code = string.Empty;
        Room = null;
        Counter = 0;
        NextMatch = false;
        Pending = false;
    }
}
