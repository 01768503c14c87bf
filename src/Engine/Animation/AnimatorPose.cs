/*
 * Ties a controller's clips to scene objects and computes the poses to write to them. Build
 * resolves track paths once per bind into a target list and a channel list per state, so playing a
 * frame needs no lookup by path. Sample starts from the rest values and lets one state's channels
 * overwrite them, BlendTowards mixes in a second pose, and Write stores the result. Pose arrays
 * are indexed like the targets, so two poses may be mixed only if they come from the same binding.
 */
namespace Engine.Animation;

/// <summary>The objects a controller's clips drive under one animator, with their rest values.</summary>
internal sealed class AnimatorBinding
{
    internal struct Target
    {
        public SceneObject Object;
        public IAlphaTarget? AlphaTarget;
        public Vec3 RestPosition;
        public Quat RestRotation;
        public Vec3 RestEuler;
        public Vec3 RestScale;
        public float RestAlpha;
        /// <summary>
        /// Set when a track of any state drives the property. Write touches only flagged
        /// properties, so the others stay free for other code to change.
        /// </summary>
        public bool Position, Rotation, Scale, Alpha;
    }

    internal readonly struct Channel(int target, AnimatedProperty property, KeyframeCurve curve)
    {
        public readonly int Target = target;
        public readonly AnimatedProperty Property = property;
        public readonly KeyframeCurve Curve = curve;
    }

    public Target[] Targets = [];
    public Channel[][] StateChannels = [];

    public static AnimatorBinding Build(SceneObject root, CompiledController controller, Action<string> warn)
    {
        var binding = new AnimatorBinding();
        var targets = new List<Target>();
        var byPath = new Dictionary<string, int>();
        var missing = new HashSet<string>();
        binding.StateChannels = new Channel[controller.States.Length][];
        for (int s = 0; s < controller.States.Length; s++)
        {
            var clip = controller.States[s].clip;
            var channels = new List<Channel>();
            if (clip is not null)
            {
                foreach (var track in clip.tracks)
                {
                    if (track?.curve is null) continue;
                    string path = track.path ?? "";
                    if (!byPath.TryGetValue(path, out int index))
                    {
                        SceneObject? obj = path.Length == 0 ? root : root.Find(path);
                        if (obj is null)
                        {
                            // Warned once per path in a build. The track gets no channel, and the
                            // clip's remaining tracks still play.
                            if (missing.Add(path)) warn($"clip '{clip.Name}' animates '{path}', which is not below the animator");
                            continue;
                        }
                        index = targets.Count;
                        byPath[path] = index;
                        var rest = obj.LocalRotation;
                        targets.Add(new Target
                        {
                            Object = obj,
                            AlphaTarget = obj.GetComponent<IAlphaTarget>(),
                            RestPosition = obj.LocalPosition,
                            RestRotation = rest,
                            RestEuler = rest.EulerAngles,
                            RestScale = obj.LocalScale,
                        });
                    }
                    // This is a struct copy, so the flags set below take effect only once it is
                    // stored back into the list.
                    var t = targets[index];
                    switch (track.property)
                    {
                        // Relies on the declaration order of AnimatedProperty: RotationY is 4, so
                        // it fails <= PositionZ (2) and matches <= RotationZ (5). Inserting or
                        // reordering members can change these groups.
                        case <= AnimatedProperty.PositionZ: t.Position = true; break;
                        case <= AnimatedProperty.RotationZ: t.Rotation = true; break;
                        case <= AnimatedProperty.ScaleZ: t.Scale = true; break;
                        default:
                            if (t.AlphaTarget is null)
                            {
                                if (missing.Add(path + "#alpha")) warn($"clip '{clip.Name}' fades '{path}', which has no alpha target");
                                continue;
                            }
                            // Read only for targets that a track fades. For the others RestAlpha
                            // stays 0 and is not written, because Write checks the flag.
                            if (!t.Alpha) t.RestAlpha = t.AlphaTarget.Alpha;
                            t.Alpha = true;
                            break;
                    }
                    targets[index] = t;
                    channels.Add(new Channel(index, track.property, track.curve));
                }
            }
            binding.StateChannels[s] = channels.ToArray();
        }
        binding.Targets = targets.ToArray();
        return binding;
    }
}

/// <summary>Local placements and alphas of the bound objects at one moment.</summary>
internal sealed class AnimatorPose
{
    public Vec3[] Position = [];
    public Quat[] Rotation = [];
    public Vec3[] Scale = [];
    public float[] Alpha = [];
    Vec3[] _euler = [];
    bool[] _rotated = [];

    void Ensure(int n)
    {
        // Allocates only when the number of targets changes, so sampling each frame reuses the
        // arrays.
        if (Position.Length == n) return;
        Position = new Vec3[n];
        Rotation = new Quat[n];
        Scale = new Vec3[n];
        Alpha = new float[n];
        _euler = new Vec3[n];
        _rotated = new bool[n];
    }

    public void Sample(AnimatorBinding binding, int state, float clipTime)
    {
        var targets = binding.Targets;
        Ensure(targets.Length);
        for (int i = 0; i < targets.Length; i++)
        {
            // Starting from rest makes a property that this state does not drive return to its
            // rest value instead of keeping the previous state's.
            Position[i] = targets[i].RestPosition;
            _euler[i] = targets[i].RestEuler;
            _rotated[i] = false;
            Scale[i] = targets[i].RestScale;
            Alpha[i] = targets[i].RestAlpha;
        }
        if (state >= 0)
        {
            // When two tracks of a clip drive the same property of one object, the later one wins.
            foreach (var ch in binding.StateChannels[state])
            {
                float v = ch.Curve.Evaluate(clipTime);
                int i = ch.Target;
                switch (ch.Property)
                {
                    case AnimatedProperty.PositionX: Position[i].X = v; break;
                    case AnimatedProperty.PositionY: Position[i].Y = v; break;
                    case AnimatedProperty.PositionZ: Position[i].Z = v; break;
                    case AnimatedProperty.RotationX: _euler[i].X = v; _rotated[i] = true; break;
                    case AnimatedProperty.RotationY: _euler[i].Y = v; _rotated[i] = true; break;
                    case AnimatedProperty.RotationZ: _euler[i].Z = v; _rotated[i] = true; break;
                    case AnimatedProperty.ScaleX: Scale[i].X = v; break;
                    case AnimatedProperty.ScaleY: Scale[i].Y = v; break;
                    case AnimatedProperty.ScaleZ: Scale[i].Z = v; break;
                    case AnimatedProperty.Alpha: Alpha[i] = v; break;
                }
            }
        }
        // Converted after the channels have run so that separate axis tracks combine: rest angles
        // (0, 90, 0) with only RotationX at 30 become Euler(30, 90, 0). Without a rotation track
        // the rest quaternion is used directly, avoiding a round trip through Euler angles.
        for (int i = 0; i < targets.Length; i++)
            Rotation[i] = _rotated[i] ? Quat.Euler(_euler[i]) : targets[i].RestRotation;
    }

    /// <summary>Moves this pose towards <paramref name="to"/> by weight w in [0, 1].</summary>
    public void BlendTowards(AnimatorPose to, float w)
    {
        for (int i = 0; i < Position.Length; i++)
        {
            Position[i] = Vec3.Lerp(Position[i], to.Position[i], w);
            Rotation[i] = Quat.Slerp(Rotation[i], to.Rotation[i], w);
            Scale[i] = Vec3.Lerp(Scale[i], to.Scale[i], w);
            Alpha[i] += (to.Alpha[i] - Alpha[i]) * w;
        }
    }

    public void CopyFrom(AnimatorPose other)
    {
        Ensure(other.Position.Length);
        // _euler and _rotated are left out because Sample resets them before use. Copying a pose
        // onto itself, as when a frozen blend is interrupted again, changes nothing.
        Array.Copy(other.Position, Position, Position.Length);
        Array.Copy(other.Rotation, Rotation, Rotation.Length);
        Array.Copy(other.Scale, Scale, Scale.Length);
        Array.Copy(other.Alpha, Alpha, Alpha.Length);
    }

    public void Write(AnimatorBinding binding)
    {
        var targets = binding.Targets;
        for (int i = 0; i < targets.Length; i++)
        {
            ref readonly var t = ref targets[i];
            var o = t.Object;
            // A destroyed object keeps its slot, since channels and poses refer to targets by
            // index.
            if (o.IsDestroyed) continue;
            // Comparing first avoids calling the setter for an unchanged value. The comparison
            // uses the object's present value, so a change made elsewhere to a driven property is
            // overwritten.
            if (t.Position && o.LocalPosition != Position[i]) o.LocalPosition = Position[i];
            if (t.Rotation && o.LocalRotation != Rotation[i]) o.LocalRotation = Rotation[i];
            if (t.Scale && o.LocalScale != Scale[i]) o.LocalScale = Scale[i];
            if (t.Alpha && t.AlphaTarget is not null && t.AlphaTarget.Alpha != Alpha[i]) t.AlphaTarget.Alpha = Alpha[i];
        }
    }
}
