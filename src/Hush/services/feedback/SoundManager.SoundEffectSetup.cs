using Hush.Engine;

namespace Hush.Services.Feedback;

public partial class SoundManager
{
    /// <summary>One effect request: restart limit, request key, volume, pitch, looping and 3D attachment.</summary>
    public sealed class SoundEffectSetup
    {
        public const float DEFAULT_MAX_DISTANCE = 10f;

        /// <summary>Seconds during which the same pool entry may not be started again.</summary>
        public float delta = DEFAULT_DELTA;

        /// <summary>Appended to the effect name to form the pool key: independent players of one effect.</summary>
        public string key = string.Empty;

        /// <summary>Multiplied by the effects volume setting.</summary>
        public float volume = 1f;

        public float pitch = 1f;

        public bool loop;

        /// <summary>When set, the player is attached here and plays as a 3D sound.</summary>
        public Transform? spacialParent;

        public float spacialMaxDistance = DEFAULT_MAX_DISTANCE;
    }
}
