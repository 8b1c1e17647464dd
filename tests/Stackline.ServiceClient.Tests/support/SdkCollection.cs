namespace Stackline.ServiceClient.Tests;

/// <summary>The service client's tests share the device's one login token, so they run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class SdkCollection
{
    public const string Name = "service client";
}
