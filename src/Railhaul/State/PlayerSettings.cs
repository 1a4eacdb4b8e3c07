using Railhaul.Platform.Storage;

namespace Railhaul.State;

/// <summary>
/// The music and effects volumes the player chose, stored under "Music" and "Sounds". Only the player's own
/// choice writes them; a scene that wants its music quieter ducks its channel and leaves the setting alone.
/// </summary>
public sealed class PlayerSettings(SaveStore store)
{
    public const float FullVolume = 1f;

    /// <summary>Raised after either volume changed.</summary>
    public event Action? Changed;

    public float MusicVolume => store.HasKey(Constants.SAVEKEY_MUSIC) ? store.GetFloat(Constants.SAVEKEY_MUSIC, FullVolume) : FullVolume;

    public float EffectsVolume => store.HasKey(Constants.SAVEKEY_SOUNDS) ? store.GetFloat(Constants.SAVEKEY_SOUNDS, FullVolume) : FullVolume;

    public bool HasEffectsVolume => store.HasKey(Constants.SAVEKEY_SOUNDS);

    public void SetMusicVolume(float value) => Set(Constants.SAVEKEY_MUSIC, value);

    public void SetEffectsVolume(float value) => Set(Constants.SAVEKEY_SOUNDS, value);

    /// <summary>Writes the first values where a key is missing: full music, and the effects at <paramref name="effects"/>.</summary>
    public void EnsureFirstValues(float effects)
    {
        if (!store.HasKey(Constants.SAVEKEY_MUSIC))
        {
            store.SetFloat(Constants.SAVEKEY_MUSIC, FullVolume);
        }

        if (!store.HasKey(Constants.SAVEKEY_SOUNDS))
        {
            store.SetFloat(Constants.SAVEKEY_SOUNDS, effects);
        }
    }

    private void Set(string key, float value)
    {
        value = float.IsFinite(value) ? Math.Clamp(value, 0f, FullVolume) : FullVolume;
        var before = store.Version;
        store.SetFloat(key, value);
        if (store.Version != before)
        {
            Changed?.Invoke();
        }
    }
}
