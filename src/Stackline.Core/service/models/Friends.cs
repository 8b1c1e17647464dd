/*
 * Carries a user's friends and friendship requests as plain records, showing people through
 * UserInfoPublic, which has no email.
 */
using Models.Login;

namespace Models.Friends;

public sealed class FriendsList : BaseModel
{
    public UserInfoPublic[]? friends;
}

[SerializableRecord]
public sealed class FriendshipRequest : BaseModel
{
    public int id;
    public UserInfoPublic? from_user;
}

public sealed class FriendshipRequests : BaseModel
{
    public FriendshipRequest[]? unrejected_requests;
}
