using System.Globalization;
using System.Reflection;
using Stackline.Service;

namespace Stackline.Server.Service.Http;

/// <summary>An id in the path: decimal digits with an optional minus sign, within 32 bits. It binds from any text,
/// so that <see cref="Check"/> answers a bad one with HTTP 400 INVALID_ID (a route constraint would answer 404).</summary>
public readonly record struct NumericId(int Value, bool IsValid)
{
    public static bool TryParse(string? text, out NumericId id)
    {
        var valid = int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value);
        id = new NumericId(value, valid);
        return true;
    }

    public static implicit operator int(NumericId id) => id.Value;

    /// <summary>An endpoint filter: before the handler runs, every <see cref="NumericId"/> argument must be a
    /// number; the first that is not is named after its parameter ("matchId": "the match id must be …").</summary>
    public static TBuilder Check<TBuilder>(TBuilder builder)
        where TBuilder : IEndpointConventionBuilder =>
        builder.AddEndpointFilterFactory((factory, next) =>
        {
            var ids = factory.MethodInfo.GetParameters()
                .Select((parameter, index) => (parameter, index))
                .Where(p => p.parameter.ParameterType == typeof(NumericId))
                .Select(p => (p.index, What: Describe(p.parameter)))
                .ToArray();
            if (ids.Length == 0)
            {
                return next;
            }

            return context =>
            {
                foreach (var (index, what) in ids)
                {
                    if (context.Arguments[index] is NumericId { IsValid: false })
                    {
                        return ValueTask.FromResult<object?>(ServiceReplies.Error(StatusCodes.Status400BadRequest,
                            ServiceStatus.INVALID_ID, what + " must be a decimal integer"));
                    }
                }

                return next(context);
            };
        });

    // "matchId" -> "the match id".
    private static string Describe(ParameterInfo parameter)
    {
        var name = parameter.Name ?? "id";
        var words = string.Concat(name.Select(c => char.IsUpper(c) ? " " + char.ToLowerInvariant(c) : c.ToString()));
        return "the " + words;
    }
}
