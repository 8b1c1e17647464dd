namespace Stackline.Platform.Online;

/// <summary>
/// What the online lobby and the match synchroniser reach through the engine's services: the sign-in and the
/// room database of one device (one connection to the room server).
/// </summary>
public sealed record OnlineServices(IAnonymousSignIn Auth, IDocumentDatabase Db);
