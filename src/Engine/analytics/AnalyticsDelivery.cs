namespace Hookline.Engine.Analytics;

/// <summary>
/// Where and how an analytics client delivers its outbox: batches of outbox lines posted as JSON to an
/// HTTP endpoint, with a pause between failed tries that doubles up to a longest pause. Lines are marked
/// sent only when the server answers 2xx, so delivery is at least once; each event carries an "id" by
/// which a collector drops repeats.
/// </summary>
public sealed record AnalyticsDelivery
{
    /// <summary>Creates delivery to an absolute http or https address.</summary>
    /// <exception cref="ArgumentException">The address is not absolute http or https.</exception>
    public AnalyticsDelivery(Uri endpoint)
    {
        ArgumentNullException.ThrowIfNull(endpoint);
        if (!endpoint.IsAbsoluteUri || (endpoint.Scheme != Uri.UriSchemeHttp && endpoint.Scheme != Uri.UriSchemeHttps))
        {
            throw new ArgumentException($"the analytics endpoint must be an absolute http or https address, not '{endpoint}'", nameof(endpoint));
        }

        Endpoint = endpoint;
    }

    /// <summary>The address batches are posted to.</summary>
    public Uri Endpoint { get; }

    /// <summary>Events per request at most.</summary>
    public int BatchSize { get; init; } = 200;

    /// <summary>The pause after the first failed try; it doubles with every further failure.</summary>
    public TimeSpan FirstRetry { get; init; } = TimeSpan.FromSeconds(1);

    /// <summary>The longest pause between tries.</summary>
    public TimeSpan LongestRetry { get; init; } = TimeSpan.FromMinutes(2);

    /// <summary>How long one request may take before it counts as failed.</summary>
    public TimeSpan RequestTimeout { get; init; } = TimeSpan.FromSeconds(15);

    /// <summary>How long closing the client waits for what is still unsent to go out; the rest goes next run.</summary>
    public TimeSpan CloseTimeout { get; init; } = TimeSpan.FromSeconds(1);

    /// <summary>Reads an address given as text (a command line or a setting).</summary>
    /// <returns>The delivery, or null with <paramref name="error"/> saying what is wrong.</returns>
    public static AnalyticsDelivery? Parse(string text, out string? error)
    {
        if (!Uri.TryCreate(text, UriKind.Absolute, out Uri? uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            error = $"the analytics endpoint must be an absolute http or https address, not '{text}'";
            return null;
        }

        error = null;
        return new AnalyticsDelivery(uri);
    }
}
