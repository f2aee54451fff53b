/*
 * Checks a bound settings object and reports all broken rules together instead of stopping at the
 * first. Validate starts Collect at the section name; Collect reads the properties by reflection,
 * calls itself for nested settings with a longer key, and then runs the object's own rules. One
 * shared list gathers the failures, and an empty list means success.
 */
using System.ComponentModel.DataAnnotations;
using System.Reflection;
using Microsoft.Extensions.Options;

namespace Tamblor.Server.Hosting.Settings;

/// <summary>
/// Checks the data annotations of a settings class and of the settings classes it holds, and its own rules
/// (<see cref="IValidatableObject"/>), naming each failure by its configuration key ("Mail:Smtp:Port").
/// </summary>
internal sealed class AnnotatedSettingsValidator<T>(string section) : IValidateOptions<T>
    where T : class
{
    public ValidateOptionsResult Validate(string? name, T options)
    {
        var failures = new List<string>();
        Collect(options, section, failures);
        return failures.Count == 0 ? ValidateOptionsResult.Success : ValidateOptionsResult.Fail(failures);
    }

    private static void Collect(object settings, string prefix, List<string> failures)
    {
        foreach (var property in settings.GetType().GetProperties(BindingFlags.Public | BindingFlags.Instance))
        {
            // Leaves out computed properties such as ServerSettings.FullDataFolder, which no
            // configuration key sets, and indexers, which cannot be read without an argument.
            if (!property.CanWrite || property.GetIndexParameters().Length > 0)
            {
                continue;
            }
            var key = $"{prefix}:{property.Name}";
            var value = property.GetValue(settings);
            foreach (var rule in property.GetCustomAttributes<ValidationAttribute>())
            {
                // Range accepts null, so a missing value is reported only where Required is
                // present as well.
                if (!rule.IsValid(value))
                {
                    failures.Add(Describe(rule, key));
                }
            }
            // The declared type decides, so the items of a framework collection are not visited.
            // Settings must form a tree, as a reference back to the holder would recurse without
            // end.
            if (value is not null && IsSettingsClass(property.PropertyType))
            {
                Collect(value, key, failures);
            }
        }
        // Runs even when annotations have failed, so a Validate method must cope with missing or
        // out-of-range values.
        if (settings is IValidatableObject validatable)
        {
            foreach (var result in validatable.Validate(new ValidationContext(settings)))
            {
                // The message continues the key, as in "Server:Urls must be ..."; a result that
                // names no member is put down to the section itself.
                var keys = result.MemberNames.Select(member => $"{prefix}:{member}").DefaultIfEmpty(prefix);
                failures.Add($"{string.Join(", ", keys)} {result.ErrorMessage}");
            }
        }
    }

    private static string Describe(ValidationAttribute rule, string key) => rule switch
    {
        RangeAttribute range => $"{key} must be between {range.Minimum} and {range.Maximum}",
        RequiredAttribute => $"{key} must be set",
        _ => rule.FormatErrorMessage(key),
    };

    // Nested sections (Mail:Smtp, RateLimits:SignIn) are this assembly's own classes.
    private static bool IsSettingsClass(Type type) => type.IsClass && type != typeof(string) && type.Assembly == typeof(T).Assembly;
}
