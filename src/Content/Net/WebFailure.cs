namespace Tintaria.Content.Net;

/// <summary>A failed request, carrying the error text shown in the log and whether trying again may help.</summary>
sealed class WebFailure(string message, bool retryable) : Exception(message)
{
    public bool Retryable { get; } = retryable;
}
