using System.Text.Json;

namespace Stackline.Server.Hosting;

public static class ServerJson
{
    /// <summary>camelCase member names, as the wire protocol writes them.</summary>
    public static readonly JsonSerializerOptions Options = new(JsonSerializerDefaults.Web);
}
