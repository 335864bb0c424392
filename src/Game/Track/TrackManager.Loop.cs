using System.Numerics;
using KelvoChase.Engine.Scene;
using KelvoChase.Engine.Timing;
using KelvoChase.Game.Audio;
using KelvoChase.Game.Progress;

namespace KelvoChase.Game.Track;

public partial class TrackManager
{
    protected override void Update()
    {
        int desired = m_IsTutorial ? k_TutorialSegmentCount : k_DesiredSegmentCount;
        while (_spawnedSegments < desired)
        {
            StartRecycledTask(SpawnNewSegment());
            _spawnedSegments++;
        }

        ThemeData? theme = m_CurrentThemeData;
        if (parallaxRoot is not null && theme is not null && theme.cloudTemplates.Length > 0)
            TopUpClouds(theme);

        if (!m_IsMoving)
            return;

        float scaledSpeed = m_Speed * Time.DeltaTime;
        m_ScoreAccum += scaledSpeed;
        m_CurrentZoneDistance += scaledSpeed;

        int intScore = (int)MathF.Floor(m_ScoreAccum);
        if (intScore != 0)
            AddScore(intScore);
        m_ScoreAccum -= intScore;

        m_TotalWorldDistance += scaledSpeed;
        m_CurrentSegmentDistance += scaledSpeed;

        if (m_CurrentSegmentDistance > m_Segments[0].worldLength)
        {
            m_CurrentSegmentDistance -= m_Segments[0].worldLength;
            m_PastSegments.Add(m_Segments[0]);
            m_PastSegmentStarts.Add(m_TotalWorldDistance - m_CurrentSegmentDistance - m_Segments[0].worldLength);
            m_Segments.RemoveAt(0);
            _spawnedSegments--;
            currentSegementChanged?.Invoke(m_Segments[0]);
        }

        Transform runner = characterController!.Transform;
        m_Segments[0].GetPointAt(m_CurrentSegmentDistance / m_Segments[0].worldLength, out Vector3 currentPos, out Quaternion currentRot);

        bool needRecenter = currentPos.LengthSquared() > k_FloatingOriginThreshold;

        if (parallaxRoot is not null)
        {
            Vector3 difference = (currentPos - runner.Position) * parallaxRatio;
            int count = parallaxRoot.ChildCount;
            for (int i = 0; i < count; i++)
            {
                Transform cloud = parallaxRoot.GetChild(i);
                cloud.Position = cloud.Position + difference - (needRecenter ? currentPos : Vector3.Zero);
            }
        }

        if (needRecenter)
        {
            for (int i = 0; i < m_Segments.Count; i++)
                m_Segments[i].Transform.Position -= currentPos;
            for (int i = 0; i < m_PastSegments.Count; i++)
                m_PastSegments[i].Transform.Position -= currentPos;

            m_Segments[0].GetPointAt(m_CurrentSegmentDistance / m_Segments[0].worldLength, out currentPos, out currentRot);
            originShifts++;
        }

        runner.Rotation = currentRot;
        runner.Position = currentPos;

        if (parallaxRoot is not null && theme is not null && theme.cloudTemplates.Length > 0)
        {
            for (int i = 0; i < parallaxRoot.ChildCount; ++i)
            {
                Transform child = parallaxRoot.GetChild(i);
                if ((child.LocalPosition - currentPos).Z < k_CloudRemovalDistance && !child.SceneObject.IsBeingDestroyed)
                {
                    _parallaxRootChildren--;
                    SceneObject.Destroy(child.SceneObject);
                }
            }
        }

        // How far behind a passed segment lies is measured along the road, not along the world's
        // z axis: once the road has turned away from +z (or back towards the camera), a segment's
        // z stays near the rider's and it would never be recycled, its obstacles and their sounds
        // piling up for the rest of the run. On a straight road the two measures agree.
        for (int i = 0; i < m_PastSegments.Count; ++i)
        {
            if (m_PastSegmentStarts[i] - m_TotalWorldDistance < k_SegmentRemovalDistance)
            {
                m_PastSegments[i].Cleanup();
                m_PastSegments.RemoveAt(i);
                m_PastSegmentStarts.RemoveAt(i);
                segmentsRecycled++;
                i--;
            }
        }

        PowerupSpawnUpdate();

        if (!m_IsTutorial)
        {
            if (m_Speed < maxSpeed)
                m_Speed += (k_Acceleration + m_accerlationBooster) * Time.DeltaTime;
            else
                m_Speed = maxSpeed;

            if (m_Speed > m_lastMaxSpeed)
                m_lastMaxSpeed = m_Speed;
        }

        m_Multiplier = BaseMultiplier();

        // Each modifier takes the one before's result, so the chain is walked rather than
        // invoked (that would keep only the last result); walked in place, as copying the list
        // would allocate every frame a power-up is running.
        foreach (MultiplierModifier modifier in Delegate.EnumerateInvocationList(modifyMultiply))
            m_Multiplier = modifier(m_Multiplier);

        if (!m_IsTutorial)
        {
            PlayerData data = PlayerData.instance;
            int rank = data.rank;
            if (m_TotalWorldDistance > rank * k_RankDistance + k_RankDistance)
            {
                data.rank += 1;
                data.SaveInBackground();
                GameEvents.LevelUp(data.rank);
            }

            data.UpdateMissions(this);
        }

        MusicPlayer.instance?.UpdateVolumes(speedRatio);

        UpdateCamera();
    }

    /// <summary>The multiplier the speed alone gives: one step per fraction of the speed range.</summary>
    internal int BaseMultiplier() => 1 + (int)MathF.Floor(speedRatio * speedStep);

    private void TopUpClouds(ThemeData theme)
    {
        Transform root = parallaxRoot!;
        while (_parallaxRootChildren < theme.cloudNumber)
        {
            float lastZ = root.ChildCount == 0 ? 0 : root.GetChild(root.ChildCount - 1).Position.Z + theme.cloudMinimumDistance.Z;

            SceneObject? template = theme.cloudTemplates[GameRandom.Range(0, theme.cloudTemplates.Length)];
            if (template is null)
                continue;

            // A passed cloud goes back to its pool when destroyed.
            SceneObject cloud = TrackPools.CloudPool(template).Take();
            cloud.Transform.SetParent(root, worldPositionStays: false);

            float r1 = GameRandom.Value;
            float r2 = GameRandom.Value;
            float r3 = GameRandom.Value;
            cloud.Transform.LocalPosition =
                Vector3.UnitY * (theme.cloudMinimumDistance.Y + (r1 - 0.5f) * theme.cloudSpread.Y)
                + Vector3.UnitZ * (lastZ + (r2 - 0.5f) * theme.cloudSpread.Z)
                + Vector3.UnitX * (theme.cloudMinimumDistance.X + (r3 - 0.5f) * theme.cloudSpread.X);

            cloud.Transform.LocalScale *= 1.0f + (GameRandom.Value - 0.5f) * 0.5f;
            cloud.Transform.LocalRotation = MathUtil.AngleAxis(GameRandom.Value * 360.0f, Vector3.UnitY);

            _parallaxRootChildren++;
        }
    }

    private void UpdateCamera()
    {
        if (m_CameraTransform is null || m_CameraTarget is null)
            return;

        ITrackRider controller = characterController!;
        // Reduced motion: the camera rides rigidly behind the rider, without the lag, the lean
        // toward the outer lanes or the dip under a slide.
        bool still = Platform.DisplayOptions.reducedMotionNow;
        m_CameraTweak = still ? Vector3.Zero : controller.isSliding ? new Vector3(0f, -1.25f, -0.1f) : Vector3.Zero;
        if (!still && controller.CurrentLane == 0)
            m_CameraTweak.X = 0.4f;
        else if (!still && controller.CurrentLane == 2)
            m_CameraTweak.X = -0.4f;

        // The offset was taken with the rider facing straight ahead; on a road that has turned it
        // turns with the rider, or the camera would slide off the road's outside on every bend.
        Transform rider = controller.Transform;
        Vector3 target = m_CameraTarget.Position - rider.TransformDirection(m_CameraOffset) + rider.TransformDirection(m_CameraTweak);
        m_CameraTransform.Position = still ? target : MathUtil.Lerp(m_CameraTransform.Position, target, k_CameraSmoothing * Time.DeltaTime);
    }
}
