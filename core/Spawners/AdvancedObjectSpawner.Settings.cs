/*
 * Holds the spawner's tunable values and the placement record of one cell. The two settings
 * classes keep each value beside a _last copy; their Update methods compare the pairs, raise
 * events for what changed and renew the copies, so a change is noticed when Update runs, not on
 * assignment. ArrayElementProperties keeps a cell's laid-out placement apart from its random noise
 * and adds the two on reading. Its Reroll methods return changed copies, drawing from a Random the
 * caller supplies.
 */
using System.Numerics;

namespace Olvane.Core;

public partial class AdvancedObjectSpawner
{
    /// <summary>
    /// Compared with a squared distance, so it stands for a move of about 0.00001: a change of
    /// 0.001 on one axis gives 1e-6 and counts, while 0.000001 gives 1e-12 and does not.
    /// </summary>
    private const float Tolerance = 1e-10f;

    private static bool Differs(Vector3 a, Vector3 b) => Vector3.DistanceSquared(a, b) >= Tolerance;

    /// <summary>Counts, offsets, rotation and scale of the grid, with change detection for authoring tools.</summary>
    [Serializable]
    public class _BasicSettings
    {
        public event Action? Event_MustRespawn;

        public event Action? Event_TransformRefresh;

        /// <summary>
        /// The _last fields start at zero while the counts and ElementScale start at one, so the
        /// first Update of a newly constructed object raises both events.
        /// </summary>
        public int _lastColumnCount;
        public int ColumnCount = 1;
        public int _lastRowCount;
        public int RowCount = 1;
        public Vector3 _lastColumnOffset;
        public Vector3 ColumnOffset;
        public Vector3 _lastRowOffset;
        public Vector3 RowOffset;
        public Vector3 _lastElementRotation;
        public Vector3 ElementRotation;
        public Vector3 _lastElementScale;
        public Vector3 ElementScale = Vector3.One;

        public void Update()
        {
            if (ColumnCount != _lastColumnCount || RowCount != _lastRowCount)
            {
                // Stored before the event is raised, so a handler that calls Update again finds no
                // count difference and the event does not repeat.
                _lastColumnCount = ColumnCount;
                _lastRowCount = RowCount;
                Event_MustRespawn?.Invoke();
            }
            if (Differs(ColumnOffset, _lastColumnOffset) || Differs(RowOffset, _lastRowOffset) ||
                Differs(ElementRotation, _lastElementRotation) || Differs(ElementScale, _lastElementScale))
            {
                _lastColumnOffset = ColumnOffset;
                _lastRowOffset = RowOffset;
                _lastElementRotation = ElementRotation;
                _lastElementScale = ElementScale;
                Event_TransformRefresh?.Invoke();
            }
        }
    }

    /// <summary>Bends and random jitter of the grid, with change detection for authoring tools.</summary>
    [Serializable]
    public class _AdvancedDeforms
    {
        public event Action? Event_TransformRefresh;

        /// <summary>
        /// The flags say whether X, Y and Z changed, in the order the Reroll methods take them.
        /// </summary>
        public event Action<bool, bool, bool>? Event_RefreshPositionNoise;

        public event Action<bool, bool, bool>? Event_RefreshRotationNoise;

        public event Action<bool, bool, bool>? Event_RefreshScaleNoise;

        public float _lastArrayAngle;
        public float ArrayAngle;
        public float _lastShearAngle;
        public float ShearAngle;
        public Vector3 _lastRowWaveAngle;
        public Vector3 RowWaveAngle;
        public Vector3 _lastColumnWaveAngle;
        public Vector3 ColumnWaveAngle;
        public Vector3 _lastElementPositionNoise;
        public Vector3 ElementPositionNoise;
        public Vector3 _lastElementRotationNoise;
        public Vector3 ElementRotationNoise;
        public Vector3 _lastElementScaleNoise;
        public Vector3 ElementScaleNoise;

        public void Update()
        {
            if (Differs(ElementPositionNoise, _lastElementPositionNoise))
            {
                // Raised before the snapshot is stored, because the axis flags are worked out from
                // the old value; storing first would turn all three false.
                Raise(Event_RefreshPositionNoise, ElementPositionNoise, _lastElementPositionNoise);
                _lastElementPositionNoise = ElementPositionNoise;
            }
            if (Differs(ElementRotationNoise, _lastElementRotationNoise))
            {
                Raise(Event_RefreshRotationNoise, ElementRotationNoise, _lastElementRotationNoise);
                _lastElementRotationNoise = ElementRotationNoise;
            }
            if (Differs(ElementScaleNoise, _lastElementScaleNoise))
            {
                Raise(Event_RefreshScaleNoise, ElementScaleNoise, _lastElementScaleNoise);
                _lastElementScaleNoise = ElementScaleNoise;
            }
            if (ArrayAngle != _lastArrayAngle || ShearAngle != _lastShearAngle ||
                Differs(RowWaveAngle, _lastRowWaveAngle) || Differs(ColumnWaveAngle, _lastColumnWaveAngle))
            {
                _lastArrayAngle = ArrayAngle;
                _lastShearAngle = ShearAngle;
                _lastRowWaveAngle = RowWaveAngle;
                _lastColumnWaveAngle = ColumnWaveAngle;
                Event_TransformRefresh?.Invoke();
            }
        }

        /// <summary>
        /// Compares the axes exactly, although Differs applied a tolerance to the whole vector.
        /// Going from (1, 0, 0) to (2, 0, 0) reports true, false, false.
        /// </summary>
        private static void Raise(Action<bool, bool, bool>? e, Vector3 now, Vector3 before) =>
            e?.Invoke(now.X != before.X, now.Y != before.Y, now.Z != before.Z);

        /// <summary>
        /// Zeroes the values but leaves the _last copies alone: the noise events go out at once for
        /// all axes, while a change in the angles is reported by the next Update, which compares
        /// against those copies.
        /// </summary>
        public void _ResetAll()
        {
            ArrayAngle = 0f;
            ShearAngle = 0f;
            RowWaveAngle = Vector3.Zero;
            ColumnWaveAngle = Vector3.Zero;
            ElementPositionNoise = Vector3.Zero;
            ElementRotationNoise = Vector3.Zero;
            ElementScaleNoise = Vector3.Zero;
            Event_RefreshPositionNoise?.Invoke(true, true, true);
            Event_RefreshRotationNoise?.Invoke(true, true, true);
            Event_RefreshScaleNoise?.Invoke(true, true, true);
        }
    }

    /// <summary>One cell's placement before and after its random jitter.</summary>
    public struct ArrayElementProperties
    {
        public Vector3 initPosition;
        public Vector3 initScale;
        public Vector3 initRotation;
        public Vector3 positionNoise;
        public Vector3 scaleNoise;
        public Vector3 rotationNoise;

        public ArrayElementProperties(Vector3 initPosition, Vector3 initScale, Vector3 initRotation)
            : this(initPosition, initScale, initRotation, Vector3.Zero, Vector3.Zero, Vector3.Zero)
        {
        }

        /// <summary>
        /// Scale comes before rotation here, whereas RerollAll takes rotation before scale; the
        /// types are the same, so the compiler will not catch a swap.
        /// </summary>
        public ArrayElementProperties(Vector3 initPosition, Vector3 initScale, Vector3 initRotation, Vector3 positionNoise, Vector3 scaleNoise, Vector3 rotationNoise)
        {
            this.initPosition = initPosition;
            this.initScale = initScale;
            this.initRotation = initRotation;
            this.positionNoise = positionNoise;
            this.scaleNoise = scaleNoise;
            this.rotationNoise = rotationNoise;
        }

        public readonly Vector3 finalPosition => initPosition + positionNoise;

        /// <summary>
        /// Noise is added to the scale, not multiplied: 1 with noise -0.2 gives 0.8.
        /// </summary>
        public readonly Vector3 finalScale => initScale + scaleNoise;

        public readonly Vector3 finalRotation => initRotation + rotationNoise;

        /// <summary>
        /// Draws nine numbers in a fixed order, position, rotation, then scale, so reordering the
        /// chain changes the result for a given seed.
        /// </summary>
        public readonly ArrayElementProperties RerollAll(Random rand, Vector3 randPos, Vector3 randRot, Vector3 randScale) =>
            RerollPosition(rand, randPos, true, true, true)
                .RerollRotation(rand, randRot, true, true, true)
                .RerollScale(rand, randScale, true, true, true);

        public readonly ArrayElementProperties RerollPosition(Random rand, Vector3 randPos, bool X, bool Y, bool Z)
        {
            var p = this;
            p.positionNoise = Reroll(rand, p.positionNoise, randPos, X, Y, Z);
            return p;
        }

        public readonly ArrayElementProperties RerollRotation(Random rand, Vector3 randRot, bool X, bool Y, bool Z)
        {
            var p = this;
            p.rotationNoise = Reroll(rand, p.rotationNoise, randRot, X, Y, Z);
            return p;
        }

        public readonly ArrayElementProperties RerollScale(Random rand, Vector3 randScale, bool X, bool Y, bool Z)
        {
            var p = this;
            p.scaleNoise = Reroll(rand, p.scaleNoise, randScale, X, Y, Z);
            return p;
        }

        /// <summary>
        /// Replaces the noise of the chosen axes instead of adding to it. An axis left out keeps
        /// its value and uses up no random number.
        /// </summary>
        private static Vector3 Reroll(Random rand, Vector3 noise, Vector3 range, bool x, bool y, bool z)
        {
            if (x)
            {
                noise.X = _FSignedRand(rand, range.X);
            }
            if (y)
            {
                noise.Y = _FSignedRand(rand, range.Y);
            }
            if (z)
            {
                noise.Z = _FSignedRand(rand, range.Z);
            }
            return noise;
        }

        /// <summary>
        /// With min 2, max 6 and a draw of 0.25 the result is 3. NextDouble stays below 1, but the
        /// cast to float can round up to 1, so max itself can occur.
        /// </summary>
        public static float _FRand(Random rand, float min, float max) => ((max - min) * (float)rand.NextDouble()) + min;

        /// <summary>
        /// Spreads the draw over -value to value: value 0.5 and draw 0.25 give -0.25. A zero value
        /// gives 0 yet still consumes a draw.
        /// </summary>
        public static float _FSignedRand(Random rand, float value) => (2f * value * (float)rand.NextDouble()) - value;

        public static Vector3 _FRandVector(Random rand, Vector3 min, Vector3 max)
        {
            var x = _FRand(rand, min.X, max.X);
            var y = _FRand(rand, min.Y, max.Y);
            var z = _FRand(rand, min.Z, max.Z);
            return new Vector3(x, y, z);
        }

        public static Vector3 _FRandSignedVector(Random rand, Vector3 value) => _FRandVector(rand, -value, value);
    }
}
