using System.Numerics;
using KelvoChase.Engine.Audio;
using KelvoChase.Engine.Scene;
using KelvoChase.Game.Audio;
using KelvoChase.Game.Track;

namespace KelvoChase.Game.Obstacles;

/// <summary>
/// The loop of something on the road (a patrol's hum, a missile's roar), heard from the rider:
/// it starts only once the thing comes within earshot ahead, at a random point of its clip so
/// two of a kind never drone in phase, fades in with the distance, and stops for good once the
/// rider has passed it. It also falls silent whenever the road stands still (the countdown, a
/// crash, the pause, a lost run, the results screen) and starts again if the run goes on with
/// the thing still ahead.
/// </summary>
public class WorldLoop : Component
{
    /// <summary>Heard from this far ahead (world units); the last fifth of it fades in.</summary>
    public const float k_Range = 36f;

    /// <summary>Full level this close; farther away the level falls as 1/distance.</summary>
    public const float k_NearDistance = 4f;

    /// <summary>This far behind the rider the thing is gone for good.</summary>
    public const float k_PassedDistance = 3f;

    /// <summary>A stopped loop fades out over this long, so leaving it behind is not a cut.</summary>
    public const float k_FadeTime = 0.15f;

    public AudioClip? clip;

    protected AudioSource? m_Source;
    protected bool m_Playing;
    protected bool m_Done;

    /// <summary>True while the loop sounds (started and not yet passed or silenced).</summary>
    public bool isPlaying => m_Playing;

    /// <summary>True once the rider has passed it, or something else took its source over (the impact sound).</summary>
    public bool isDone => m_Done;

    /// <summary>Makes <paramref name="source"/> a sound of the world that plays <paramref name="loop"/> when the rider is near.</summary>
    public static WorldLoop? Attach(AudioSource? source, AudioClip? loop)
    {
        if (source is null || loop is null || source.IsDestroyed)
            return null;
        WorldLoop worldLoop = source.SceneObject.GetComponent<WorldLoop>() ?? source.SceneObject.AddComponent<WorldLoop>();
        worldLoop.m_Source = source;
        worldLoop.clip = loop;
        worldLoop.m_Done = false;
        source.Spatial = true;
        source.Pitch = 1f; // an impact played on this source before may have left its own pitch
        source.MinDistance = k_NearDistance;
        source.MaxDistance = k_Range;
        source.RampTime = k_FadeTime;
        source.OutputGroup = AudioRouting.WorldGroup ?? source.OutputGroup;
        worldLoop.Refresh();
        return worldLoop;
    }

    protected override void Update() => Refresh();

    protected override void OnDisable() => m_Playing = false;

    /// <summary>Starts, keeps or stops the loop for where the rider is now.</summary>
    protected void Refresh()
    {
        if (m_Done || m_Source is not { IsDestroyed: false } source || clip is null)
            return;

        // Another sound on the same source (the impact) ends the loop's part.
        if (m_Playing && (source.Clip != clip || !source.IsPlaying))
        {
            m_Playing = false;
            m_Done = true;
            return;
        }

        if (AudioListener.Current is not { IsDestroyed: false } listener)
        {
            Silence();
            return;
        }

        Vector3 offset = source.Transform.Position - listener.Transform.Position;
        if (Vector3.Dot(offset, listener.Transform.Forward) < -k_PassedDistance)
        {
            Silence();
            m_Done = true;
            return;
        }

        if (!RunInPlay())
        {
            Silence();
            return;
        }

        if (!m_Playing && offset.Length() < k_Range)
        {
            source.Loop = true;
            source.Clip = clip;
            source.PlayFromRandomPoint();
            m_Playing = source.IsPlaying;
        }
    }

    private void Silence()
    {
        if (!m_Playing)
            return;
        m_Playing = false;
        if (m_Source is { IsDestroyed: false } source && source.Clip == clip)
            source.Stop();
    }

    /// <summary>The road is moving under a rider with a life left (not the countdown, a crash, the pause or the results).</summary>
    private static bool RunInPlay() =>
        TrackManager.instance is { isMoving: true } track
        && track.characterController is { currentLife: > 0 };
}
