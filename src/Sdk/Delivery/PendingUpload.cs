namespace Sdk.Delivery;

/// <summary>The oldest upload of a source: the source's handle on it and the JSON body to post.</summary>
internal readonly record struct PendingUpload<TKey>(TKey Key, string Body);
