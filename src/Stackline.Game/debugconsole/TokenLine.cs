namespace Stackline.Game.DebugConsole;

/// <summary>The line a screen appends under its first status: whether a login token is kept, and its last characters.</summary>
public static class TokenLine
{
    public static string For(string token) =>
        token.Length == 0 ? " \nNo token, please login" : " \nToken: " + ConsoleText.Masked(token);
}
