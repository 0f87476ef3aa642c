
namespace Engine.Audio;

/// <summary>How a 3D sound fades with distance from the listener.</summary>
public enum AudioRolloffMode
{
    /// <summary>Inverse distance: full volume up to the minimum distance, then min / distance, held at its value from the maximum distance on.</summary>
    Logarithmic = 0,
    /// <summary>Full volume up to the minimum distance, a straight line down to silence at the maximum distance.</summary>
    Linear = 1,
}

/// <summary>
/// Distance attenuation and panning. Panning uses a balance law with a gain of 1 in the middle: a centred sound plays at
/// full level on both channels, and moving it to one side lowers the other channel only (fully left: right silent).
/// </summary>
public static class AudioSpatial
{
    /// <summary>Volume factor 0..1 at <paramref name="distance"/>.</summary>
    public static float Attenuation(AudioRolloffMode mode, float distance, float minDistance, float maxDistance)
    {
        if (!float.IsFinite(distance)) return 0f;
        float min = Math.Max(minDistance, 0f), max = Math.Max(maxDistance, 0f);
        if (distance <= min) return 1f;
        if (mode == AudioRolloffMode.Linear)
        {
            if (distance >= max || max <= min) return 0f;
            return 1f - (distance - min) / (max - min);
        }
        if (min <= 0f) return 0f;
        float d = max > min ? Math.Min(distance, max) : distance;
        return min / d;
    }

    /// <summary>Left and right gains of a pan position -1 (left) .. 1 (right).</summary>
    public static void Balance(float pan, out float left, out float right)
    {
        float p = float.IsFinite(pan) ? Math.Clamp(pan, -1f, 1f) : 0f;
        left = p > 0 ? 1f - p : 1f;
        right = p < 0 ? 1f + p : 1f;
    }

    /// <summary>
    /// Pan position of a sound at <paramref name="source"/> heard by a listener at <paramref name="listener"/> whose
    /// right-hand direction is <paramref name="listenerRight"/>: the sideways part of the direction to the sound, scaled
    /// down by the source's spread (0 degrees: a point; 180 or more: heard from everywhere, centred).
    /// </summary>
    public static float Pan(Vector3 listener, Vector3 listenerRight, Vector3 source, float spreadDegrees = 0f)
    {
        var to = source - listener;
        float len = to.magnitude;
        if (len < 1e-5f) return 0f;
        float side = Vector3.Dot(to / len, listenerRight);
        float width = 1f - Math.Clamp(spreadDegrees, 0f, 180f) / 180f;
        return Math.Clamp(side * width, -1f, 1f);
    }

    /// <summary>Decibels to a linear factor; -80 dB and below is silence.</summary>
    public static float DbToGain(float db)
    {
        if (float.IsNaN(db) || db <= AudioMixerGroup.SilentDb) return 0f;
        return MathF.Pow(10f, Math.Min(db, AudioMixerGroup.MaxDb) / 20f);
    }

    public static float GainToDb(float gain) => gain <= 0f ? AudioMixerGroup.SilentDb : Math.Max(AudioMixerGroup.SilentDb, 20f * MathF.Log10(gain));
}
