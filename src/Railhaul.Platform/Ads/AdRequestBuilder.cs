namespace Railhaul.Platform.Ads;

/// <summary>Builds an <see cref="AdRequest"/>; test devices keep the order they were added in.</summary>
public sealed class AdRequestBuilder
{
    private readonly List<string> _testDevices = new();

    public AdRequestBuilder AddTestDevice(string deviceId)
    {
        _testDevices.Add(deviceId);
        return this;
    }

    public AdRequest Build() => new(_testDevices.ToArray());
}
