namespace Railhaul.Platform.Ads;

/// <summary>
/// The stock of one ad unit: a load waits out the latency, then brings an ad, finds none or fails, by the
/// behaviour's rates. A held ad stays until it is shown.
/// </summary>
internal sealed class AdSlot(AdStage stage, AdBehaviour behaviour, Random random)
{
    // Bumped by Clear, so the answer of a load that was under way is dropped.
    private int _generation;

    public bool IsLoading { get; private set; }

    public bool IsReady { get; private set; }

    /// <summary>Every load asked for, including those turned away because one was under way or an ad was held.</summary>
    public int LoadRequests { get; private set; }

    public AdBehaviour Behaviour => behaviour;

    /// <summary>Starts a load unless one is under way or an ad is already held; the answer comes from the frame loop.</summary>
    public void Load(Action loaded, Action<AdError> failed)
    {
        LoadRequests++;
        if (IsLoading || IsReady)
        {
            return;
        }

        IsLoading = true;
        var generation = _generation;
        stage.After(behaviour.LoadSeconds, () =>
        {
            if (generation != _generation)
            {
                return;
            }

            IsLoading = false;
            if (random.NextDouble() < behaviour.LoadFailureRate)
            {
                failed(AdError.NetworkError);
            }
            else if (random.NextDouble() < behaviour.FillRate)
            {
                IsReady = true;
                loaded();
            }
            else
            {
                failed(AdError.NoFill);
            }
        });
    }

    /// <summary>Draws whether a show fails now; a failed show keeps the ad.</summary>
    public bool ShowFails() => random.NextDouble() < behaviour.ShowFailureRate;

    /// <summary>The held ad goes on screen and is used up.</summary>
    public void Take() => IsReady = false;

    /// <summary>Drops the held ad and any load under way.</summary>
    public void Clear()
    {
        _generation++;
        IsLoading = false;
        IsReady = false;
    }
}
