/*
 * Tests whether a setting's text is an absolute http or https address, for settings classes to
 * call while they validate.
 */
namespace Tamblor.Server.Hosting.Settings;

/// <summary>Checks that several settings classes share.</summary>
internal static class SettingRules
{
    public static bool IsHttpAddress(string value) =>
        Uri.TryCreate(value, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);
}
