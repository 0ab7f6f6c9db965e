namespace Engine;

/// <summary>How a <see cref="WebFetch"/> ended: the result, the HTTP status (0 when none arrived) and the error text, null on success.</summary>
public readonly record struct WebFetchResult(WebRequestResult Result, long ResponseCode, string? Error);
