namespace Stackline.Online.Tests.Support;

/// <summary>Fresh 4-letter room codes, so tests sharing a server never meet in one document.</summary>
public static class RoomIds
{
    public static string New()
    {
        Span<char> code = stackalloc char[4];
        for (var i = 0; i < code.Length; i++)
        {
            code[i] = (char)('A' + Random.Shared.Next(26));
        }

        return new string(code);
    }
}
