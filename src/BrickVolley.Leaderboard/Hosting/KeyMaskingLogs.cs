using BrickVolley.Leaderboard.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace BrickVolley.Leaderboard.Hosting;

/// <summary>
/// Every log line leaves with its app keys masked, whatever its level or source: the framework's own lines
/// (a malformed request line at Kestrel's debug level carries the whole path) as well as ours.
/// </summary>
public static class KeyMaskingLogs
{
    /// <summary>Wraps every logger provider registered so far; call it after the last provider is added.</summary>
    public static void Apply(IServiceCollection services)
    {
        ArgumentNullException.ThrowIfNull(services);
        for (var i = 0; i < services.Count; i++)
        {
            var registered = services[i];
            if (registered.ServiceType != typeof(ILoggerProvider) || registered.IsKeyedService)
            {
                continue;
            }

            services[i] = ServiceDescriptor.Singleton<ILoggerProvider>(provider => registered.ImplementationInstance is ILoggerProvider instance
                ? new MaskingProvider(instance, ownsInner: false)
                : new MaskingProvider(
                    registered.ImplementationFactory is { } factory
                        ? (ILoggerProvider)factory(provider)
                        : (ILoggerProvider)ActivatorUtilities.CreateInstance(provider, registered.ImplementationType!),
                    ownsInner: true));
        }
    }

    private sealed class MaskingProvider(ILoggerProvider inner, bool ownsInner) : ILoggerProvider, ISupportExternalScope
    {
        public ILogger CreateLogger(string categoryName) => new MaskingLogger(inner.CreateLogger(categoryName));

        public void SetScopeProvider(IExternalScopeProvider scopeProvider)
        {
            if (inner is ISupportExternalScope scoped)
            {
                scoped.SetScopeProvider(scopeProvider);
            }
        }

        public void Dispose()
        {
            if (ownsInner)
            {
                inner.Dispose();
            }
        }
    }

    private sealed class MaskingLogger(ILogger inner) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state)
            where TState : notnull => inner.BeginScope(state);

        public bool IsEnabled(LogLevel logLevel) => inner.IsEnabled(logLevel);

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            if (!inner.IsEnabled(logLevel))
            {
                return;
            }

            var message = formatter(state, exception);
            var masked = AppKeyMask.MaskText(message);
            var clean = ReferenceEquals(masked, message);
            string? error = null;
            if (exception is not null)
            {
                var full = exception.ToString();
                error = AppKeyMask.MaskText(full);
                clean &= ReferenceEquals(error, full);
            }

            if (clean)
            {
                inner.Log(logLevel, eventId, state, exception, formatter);
                return;
            }

            // A line that carried a key goes on as plain text; its exception, masked too, becomes part of it.
            var text = error is null ? masked : masked + Environment.NewLine + error;
            inner.Log(logLevel, eventId, text, null, static (line, _) => line);
        }
    }
}
