namespace Tikora.Platform.Services;

/// <summary>The outcome of an HTTP request, handed to its completion on the main thread.</summary>
/// <param name="Kind">How the request ended.</param>
/// <param name="StatusCode">The HTTP status, or 0 when no answer arrived.</param>
/// <param name="Text">The answer body as text (also for a non-2xx answer); empty for a download.</param>
/// <param name="Error">What went wrong, or empty on success.</param>
public sealed record HttpResult(HttpResultKind Kind, int StatusCode, string Text, string Error)
{
    /// <summary>Whether <see cref="Kind"/> is <see cref="HttpResultKind.Success"/>.</summary>
    public bool IsSuccess => Kind == HttpResultKind.Success;
}
