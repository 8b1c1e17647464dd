/*
 * Carries registration, credentials, token and user data as plain records with no checks of their
 * own. A user comes in two shapes: UserInfoPrivate has email and username, while UserInfoPublic
 * leaves both out and is the one the friends records embed.
 */
namespace Models.Login;

public sealed class RegisterNewUserRequest : BaseModel
{
    public string? email;
    public string? password;
    public string? display_name;
}

public sealed class ExternalID : BaseModel
{
    public string? external_user_id;
}

public sealed class Token : BaseModel
{
    public string? token;
}

public sealed class UserCredentials : BaseModel
{
    public string? username;
    public string? password;
}

public sealed class UserInfoPrivate : BaseModel
{
    public int id;
    public string? email;
    public string? username;
    public string? first_name;
    public string? last_name;
}

/// <summary>What other players see of a user: the pair first_name#last_name names one user.</summary>
[SerializableRecord]
public sealed class UserInfoPublic : BaseModel
{
    public int id;
    public string? first_name;
    public string? last_name;
}
