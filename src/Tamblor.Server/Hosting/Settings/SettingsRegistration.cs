using Microsoft.Extensions.Options;

namespace Tamblor.Server.Hosting.Settings;

internal static class SettingsRegistration
{
    /// <summary>
    /// Binds a settings section through the options pipeline, validated at start, and registers the bound values
    /// as a singleton so services keep taking the settings class itself. Returns the same values bound once more
    /// for wiring done before the container exists (addresses, the silo); start-up validates them before they matter.
    /// </summary>
    public static T AddSettings<T>(this IServiceCollection services, IConfiguration configuration, string section)
        where T : class, new()
    {
        services.AddOptions<T>()
            .Configure(settings => BindSection(configuration, section, settings))
            .ValidateOnStart();
        services.AddSingleton<IValidateOptions<T>>(new AnnotatedSettingsValidator<T>(section));
        services.AddSingleton(provider => provider.GetRequiredService<IOptions<T>>().Value);
        var wiring = new T();
        BindSection(configuration, section, wiring);
        return wiring;
    }

    /// <summary>Runs every start-up validation now, so a bad setting stops the server before the store or the network is touched.</summary>
    public static void ValidateSettings(this IServiceProvider services)
    {
        try
        {
            services.GetRequiredService<IStartupValidator>().Validate();
        }
        catch (OptionsValidationException ex)
        {
            throw new ServerSettingsException(string.Join("; ", ex.Failures), ex);
        }
        catch (AggregateException ex) when (ex.InnerExceptions.All(inner => inner is OptionsValidationException))
        {
            var failures = ex.InnerExceptions.Cast<OptionsValidationException>().SelectMany(inner => inner.Failures);
            throw new ServerSettingsException(string.Join("; ", failures), ex);
        }
    }

    // The binder names the key it could not convert ("Failed to convert configuration value 'x' at 'Storage:MaxBatch'
    // to type 'System.Int32'"); that is the message the operator sees.
    private static void BindSection<T>(IConfiguration configuration, string section, T settings)
    {
        try
        {
            configuration.GetSection(section).Bind(settings);
        }
        catch (InvalidOperationException ex)
        {
            throw new ServerSettingsException(ex.Message, ex);
        }
    }
}
