namespace Railhaul.Platform.Audio;

/// <summary>xorshift noise: the same seed gives the same clip on every machine.</summary>
internal struct Noise(uint seed)
{
    private uint _state = seed == 0 ? 1u : seed;

    public double Next()
    {
        _state ^= _state << 13;
        _state ^= _state >> 17;
        _state ^= _state << 5;
        return _state / (double)uint.MaxValue * 2 - 1;
    }
}
