namespace Pipebloom.Engine.Platform.Analytics;

/// <summary>
/// The analytics service's rules for what an event may be, which the fake and the local service
/// both hold to so that a test sees what the real service would refuse: a name of 1 to
/// <see cref="MaxNameLength"/> ASCII letters, digits and underscores that starts with a letter and
/// not with a reserved prefix; the same for each parameter's name; values of at most
/// <see cref="MaxValueLength"/> characters; at most <see cref="MaxParameters"/> parameters, each named once.
/// </summary>
public static class AnalyticsRules
{
    public const int MaxNameLength = 40;
    public const int MaxValueLength = 100;
    public const int MaxParameters = 25;

    /// <summary>The prefixes the service keeps for its own events and parameters.</summary>
    public static readonly IReadOnlyList<string> ReservedPrefixes = ["firebase_", "google_", "ga_"];

    /// <summary>Why the event would be refused, in one line naming the event, or null when it is fine.</summary>
    public static string? Problem(string name, IReadOnlyList<(string Name, string Value)> parameters)
    {
        ArgumentNullException.ThrowIfNull(parameters);
        if (NameProblem(name, "event name") is { } nameProblem)
        {
            return nameProblem;
        }

        if (parameters.Count > MaxParameters)
        {
            return $"the event '{name}' has {parameters.Count} parameters; it may have at most {MaxParameters}";
        }

        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var (parameter, value) in parameters)
        {
            if (NameProblem(parameter, $"parameter name of the event '{name}'") is { } parameterProblem)
            {
                return parameterProblem;
            }

            if (!seen.Add(parameter))
            {
                return $"the parameter '{parameter}' of the event '{name}' is given twice";
            }

            if (value is null)
            {
                return $"the parameter '{parameter}' of the event '{name}' has no value";
            }

            if (value.Length > MaxValueLength)
            {
                return $"the value of the parameter '{parameter}' of the event '{name}' is {value.Length} characters long; it may be at most {MaxValueLength}";
            }
        }

        return null;
    }

    /// <summary>Why <paramref name="name"/> is not a valid name of the kind <paramref name="what"/>, or null.</summary>
    public static string? NameProblem(string? name, string what)
    {
        if (string.IsNullOrEmpty(name))
        {
            return $"the {what} is empty";
        }

        if (name.Length > MaxNameLength)
        {
            return $"the {what} '{name}' is {name.Length} characters long; it may be at most {MaxNameLength}";
        }

        if (!char.IsAsciiLetter(name[0]))
        {
            return $"the {what} '{name}' does not start with a letter";
        }

        if (!name.All(c => char.IsAsciiLetterOrDigit(c) || c == '_'))
        {
            return $"the {what} '{name}' holds a character other than letters, digits and underscores";
        }

        if (ReservedPrefixes.FirstOrDefault(prefix => name.StartsWith(prefix, StringComparison.Ordinal)) is { } reserved)
        {
            return $"the {what} '{name}' starts with '{reserved}', which the service keeps for itself";
        }

        return null;
    }
}
