namespace Railhaul.Testing;

/// <summary>A test on a <see cref="SmallDisk"/>: skipped, with the reason, where one cannot be mounted.</summary>
public sealed class SmallDiskFactAttribute : FactAttribute
{
    public SmallDiskFactAttribute()
    {
        if (SmallDisk.Unavailable() is { } reason)
        {
            Skip = reason;
        }
    }
}
