using System.Collections;
using System.Globalization;
using System.Numerics;
using KelvoChase.Engine.Assets;
using KelvoChase.Engine.Diagnostics;
using KelvoChase.Engine.Scene;
using KelvoChase.Game.Track;

namespace KelvoChase.Game.Obstacles;

// Placing a kind's instances, as one routine that is used again: the road places obstacles on
// nearly every segment it lays. The kinds say how many to place and what to do with each.
public abstract partial class Obstacle
{
    /// <summary>
    /// Runs on the template before anything is placed: draws what the kind draws first and says
    /// how many instances to place; <paramref name="lane"/> is kept for <see cref="PlacedOne"/>.
    /// </summary>
    protected virtual int PlanSpawn(TrackSegment segment, out int lane)
    {
        lane = 0;
        return 1;
    }

    /// <summary>Runs on the template for each instance placed at the slot's point; false ends the placing.</summary>
    protected abstract bool PlacedOne(SceneObject instance, TrackSegment segment, int index, int lane);

    /// <summary>Placing one kind's instances on a segment: the plan, then each instance in turn.</summary>
    private sealed class Placing : IEnumerator
    {
        private sealed class Spares
        {
            internal readonly Stack<Placing> Free = new();
        }

        private Obstacle m_Kind = null!;
        private TrackSegment m_Segment = null!;
        private float m_T;
        private int m_Count;
        private int m_Lane;
        private int m_Index;
        private AssetRequest<SceneObject>? m_Op;
        private bool m_Started;

        public object? Current => m_Op;

        public static Placing Take(Obstacle kind, TrackSegment segment, float t)
        {
            Stack<Placing> free = Engine.Hosting.EngineInstance.Current.Local<Spares>().Free;
            Placing placing = free.Count > 0 ? free.Pop() : new Placing();
            placing.m_Kind = kind;
            placing.m_Segment = segment;
            placing.m_T = t;
            placing.m_Index = 0;
            placing.m_Started = false;
            return placing;
        }

        public bool MoveNext()
        {
            TrackSegment segment = m_Segment;
            if (!m_Started)
            {
                m_Started = true;
                m_Count = m_Kind.PlanSpawn(segment, out m_Lane);
                return PlaceNext();
            }

            SceneObject? instance = m_Op!.Result;
            AssetLoader.Recycle(m_Op);
            m_Op = null;
            if (instance is null)
            {
                Log.Warning(string.Format(CultureInfo.InvariantCulture, "Unable to load obstacle {0}.", m_Kind.SceneObject.Name));
                return End();
            }

            // Taken again now: the world may have been shifted back to the origin meanwhile.
            if (!segment.SceneObject.IsBeingDestroyed)
            {
                segment.GetPointAt(m_T, out Vector3 position, out Quaternion rotation);
                instance.Transform.SetPositionAndRotation(position, rotation);
            }

            if (!m_Kind.PlacedOne(instance, segment, m_Index++, m_Lane))
                return End();
            return PlaceNext();
        }

        public void Reset() => throw new NotSupportedException();

        private bool PlaceNext()
        {
            if (m_Index >= m_Count)
                return End();
            m_Segment.GetPointAt(m_T, out Vector3 position, out Quaternion rotation);
            m_Op = AssetLoader.InstantiateAsync(m_Kind.SceneObject.Name, position, rotation);
            return true;
        }

        private bool End()
        {
            m_Kind = null!;
            m_Segment = null!;
            Engine.Hosting.EngineInstance.Current.Local<Spares>().Free.Push(this);
            return false;
        }
    }
}
