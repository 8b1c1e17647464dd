namespace Models;

/// <summary>The generic answer of the service: a status code and the texts that explain it.</summary>
public sealed class Status : BaseModel
{
    public string? status;
    public string[]? status_detail;
}
