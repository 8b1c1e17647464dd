namespace Stackline.Game.Online;

/// <summary>A lobby screen beside the room flow's own (watching a room, play anyone) that takes the panel over while active.</summary>
public interface ILobbyOverlay
{
    bool Active { get; }

    /// <summary>Translation keys of the heading and the message line.</summary>
    string Heading { get; }

    string Status { get; }

    /// <summary>The code field shows (a room to watch is typed as one to join).</summary>
    bool ShowsField { get; }
}
