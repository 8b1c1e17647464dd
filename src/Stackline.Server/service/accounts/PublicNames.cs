using System.Globalization;
using Models.Login;
using Stackline.Server.Service.Storage;

namespace Stackline.Server.Service.Accounts;

/// <summary>A user's public name is the pair first_name = display name, last_name = user id in decimal: shown as
/// "Ana#17", it names one user even when several share a display name.</summary>
public static class PublicNames
{
    public static string LastName(int userId) => userId.ToString(CultureInfo.InvariantCulture);

    public static bool TryUserId(string lastName, out int id) =>
        int.TryParse(lastName, NumberStyles.None, CultureInfo.InvariantCulture, out id) && id > 0;

    public static UserInfoPublic Public(UserRow user) =>
        new() { id = user.Id, first_name = user.DisplayName, last_name = LastName(user.Id) };

    public static UserInfoPrivate Private(UserRow user) => new()
    {
        id = user.Id, email = user.Email, username = user.Email, first_name = user.DisplayName, last_name = LastName(user.Id),
    };
}
