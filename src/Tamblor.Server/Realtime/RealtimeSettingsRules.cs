using System.Reflection;
using Microsoft.Extensions.Options;

namespace Tamblor.Server.Realtime;

/// <summary>
/// Every whole number of the "Realtime" section is a count, a size or a time that must be at least 1 (zero would
/// refuse every call or spin), and the keep-alive bounds must be in order.
/// </summary>
internal sealed class RealtimeSettingsRules : IValidateOptions<RealtimeSettings>
{
    private static readonly PropertyInfo[] Numbers =
        typeof(RealtimeSettings).GetProperties().Where(p => p.PropertyType == typeof(int) && p.CanWrite).ToArray();

    public ValidateOptionsResult Validate(string? name, RealtimeSettings options)
    {
        var failures = Numbers
            .Where(p => (int)p.GetValue(options)! < 1)
            .Select(p => $"{RealtimeSettings.Section}:{p.Name} must be at least 1")
            .ToList();
        if (options.MinKeepAliveSeconds > options.MaxKeepAliveSeconds)
        {
            failures.Add($"{RealtimeSettings.Section}:MinKeepAliveSeconds must not be above {RealtimeSettings.Section}:MaxKeepAliveSeconds");
        }
        return failures.Count == 0 ? ValidateOptionsResult.Success : ValidateOptionsResult.Fail(failures);
    }
}
