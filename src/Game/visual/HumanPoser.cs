/*
 * Each LateUpdate turns the animator's parameters into a target pose and eases the joints toward
 * it. Evaluate builds that pose in layers: the walk cycle fills it first, then carrying, sitting,
 * climbing, jumping, posing, anger and stumbling each overwrite only the fields they set, so the
 * order of the blocks is their priority. Phases, timers and the blended angles persist between
 * frames, which makes Evaluate stateful: a second call in a frame would advance the cycles twice.
 * Bind has to run first; until then LateUpdate does nothing.
 */
namespace ShopYard.Gameplay;

/// <summary>
/// Poses a human model from its animator's parameters each frame: walk cycle, carrying, climbing, jumping,
/// sitting, the happy pose, anger and the three falls.
/// </summary>
public class HumanPoser : Behaviour
{
    /// <summary>
    /// Decay rate per second of the gap to the target. At 60 frames per second k is 1 -
    /// exp(-14/60), about 0.21, so each frame closes about a fifth of what remains.
    /// </summary>
    const float BLEND_RATE = 14f;
    /// <summary>
    /// Matches the height at which HumanModelBuilder.Build places the hips pivot; LateUpdate
    /// rewrites the position from this value, so change both together.
    /// </summary>
    const float HIPS_HEIGHT = 0.48f;

    Animator? _animator;
    Transform? _hips, _head, _armL, _armR, _legL, _legR;
    MeshRenderer? _face;
    Material? _faceMaterial;
    Material? _angryFace;

    // Current joint angles (degrees), blended toward each frame's target.
    Vector3 _hipsAngles, _headAngles, _armLAngles, _armRAngles, _legLAngles, _legRAngles;
    Vector3 _hipsOffset;
    float _walkPhase, _climbPhase, _poseTime, _stumbleTime, _angryTime, _yaw;
    bool _wasStumbling;

    internal void Bind(Animator animator, Transform hips, Transform head, Transform armL, Transform armR, Transform legL, Transform legR, MeshRenderer face)
    {
        _animator = animator;
        (_hips, _head, _armL, _armR, _legL, _legR, _face) = (hips, head, armL, armR, legL, legR, face);
        // Kept so that the face can return to its normal material once the anger ends.
        _faceMaterial = face.Material;
        // The tint is a separate cached material, because the skin material is shared by other
        // models and recolouring it would redden them too. For skin (1, 0.86, 0.74) the result is
        // about (1, 0.58, 0.50).
        if (_faceMaterial != null)
            _angryFace = HumanModelBuilder.MaterialOf(Color.Lerp(_faceMaterial.Color, new Color(1f, 0.35f, 0.3f), 0.55f));
    }

    /// <summary>The joint targets of one frame, before blending.</summary>
    internal struct Pose
    {
        /// <summary>
        /// Joint values are Euler angles in degrees; a negative X swings a limb forward. HipsOffset
        /// is added to the resting hips height.
        /// </summary>
        public Vector3 Hips, Head, ArmL, ArmR, LegL, LegR, HipsOffset;
        public float Yaw;
    }

    protected override void LateUpdate()
    {
        // Bind assigns every joint together, so testing the hips is enough for the unchecked
        // joints below.
        if (_animator == null || _hips == null) return;
        // Scaling by the animator's speed slows cycles and blending alike; at speed 0 k is 0 and
        // the blended joints hold still.
        float dt = Time.DeltaTime * _animator.Speed;
        var pose = Evaluate(dt);
        float k = 1f - MathF.Exp(-BLEND_RATE * dt);
        _hipsAngles = Vector3.Lerp(_hipsAngles, pose.Hips, k);
        _headAngles = Vector3.Lerp(_headAngles, pose.Head, k);
        _armLAngles = Vector3.Lerp(_armLAngles, pose.ArmL, k);
        _armRAngles = Vector3.Lerp(_armRAngles, pose.ArmR, k);
        _legLAngles = Vector3.Lerp(_legLAngles, pose.LegL, k);
        _legRAngles = Vector3.Lerp(_legRAngles, pose.LegR, k);
        _hipsOffset = Vector3.Lerp(_hipsOffset, pose.HipsOffset, k);
        // Taken over unblended: when a completed spin drops from 360 back to 0 the rotation is the
        // same, whereas blending would visibly unwind the turn.
        _yaw = pose.Yaw;

        _hips.LocalPosition = new Vector3(0, HIPS_HEIGHT, 0) + _hipsOffset;
        _hips.LocalRotation = Mathf.Euler(_hipsAngles.X, _hipsAngles.Y + _yaw, _hipsAngles.Z);
        _head!.LocalRotation = Mathf.Euler(_headAngles);
        _armL!.LocalRotation = Mathf.Euler(_armLAngles);
        _armR!.LocalRotation = Mathf.Euler(_armRAngles);
        _legL!.LocalRotation = Mathf.Euler(_legLAngles);
        _legR!.LocalRotation = Mathf.Euler(_legRAngles);
    }

    /// <summary>Advances the cycles by <paramref name="dt"/> and returns the target pose for the animator's state.</summary>
    internal Pose Evaluate(float dt)
    {
        var a = _animator!;
        var p = new Pose();
        float multiplier = a.GetFloat(HumanAnimation.WalkingSpeedMultiplierHash);
        // A multiplier of zero or less counts as 1, so it can neither stop nor reverse the cycle.
        if (multiplier <= 0f) multiplier = 1f;
        float speed = a.GetFloat(HumanAnimation.SpeedHash);
        // Full swing is reached at speed 3; at 1.5 the stride is 0.5 and the legs swing 19
        // degrees.
        float stride = Mathf.Clamp01(speed / 3f);
        // Runs at 1.6 cycles per second even when standing, which keeps the idle head sway below
        // moving.
        _walkPhase += dt * (1.6f + speed * 1.1f) * multiplier * MathF.Tau;
        float s = MathF.Sin(_walkPhase);

        // Walk cycle, scaled by speed; arms swing against the legs.
        p.LegL = new Vector3(-38f * stride * s, 0, 0);
        p.LegR = new Vector3(38f * stride * s, 0, 0);
        p.ArmL = new Vector3(32f * stride * s, 0, -6f);
        p.ArmR = new Vector3(-32f * stride * s, 0, 6f);
        p.HipsOffset = new Vector3(0, 0.04f * stride * MathF.Abs(MathF.Cos(_walkPhase)), 0);
        p.Hips = new Vector3(6f * stride, 0, 0);
        p.Head = new Vector3(-3f * stride, 0, 2f * (1f - stride) * MathF.Sin(_walkPhase * 0.25f));

        // Legs and bob are left from the walk cycle, so a carrier still walks.
        if (a.GetBool(HumanAnimation.IsItemHash))
        {
            // Both arms forward and up, holding the stack in front of the chest.
            p.ArmL = new Vector3(-78f, 0, 10f);
            p.ArmR = new Vector3(-78f, 0, -10f);
            p.Hips = new Vector3(-3f, 0, 0);
        }

        if (a.GetBool(HumanAnimation.IsSitHash))
        {
            p.LegL = new Vector3(-88f, 0, -4f);
            p.LegR = new Vector3(-88f, 0, 4f);
            p.ArmL = new Vector3(-35f, 0, 6f);
            p.ArmR = new Vector3(-35f, 0, -6f);
            p.HipsOffset = new Vector3(0, -0.18f, 0);
            p.Hips = Vector3.Zero;
        }

        if (a.GetBool(HumanAnimation.IsClimbHash))
        {
            float climbSpeed = a.GetFloat(HumanAnimation.ClimbSpeedHash);
            // Advances only while climbing, so a climb speed of 0 freezes the limbs in mid-reach.
            _climbPhase += dt * climbSpeed * 2.2f * MathF.Tau;
            float c = MathF.Sin(_climbPhase);
            p.ArmL = new Vector3(-150f + 22f * c, 0, 8f);
            p.ArmR = new Vector3(-150f - 22f * c, 0, -8f);
            // Opposite limbs rise together: at c = 1 the right arm is at -172 and the left leg at
            // -65.
            p.LegL = new Vector3(-35f - 30f * c, 0, 0);
            p.LegR = new Vector3(-35f + 30f * c, 0, 0);
            p.Hips = new Vector3(-6f, 0, 0);
            p.HipsOffset = new Vector3(0, 0.03f * MathF.Abs(c), 0);
        }

        if (a.GetBool(HumanAnimation.IsJumpHash))
        {
            p.ArmL = new Vector3(-160f, 0, 25f);
            p.ArmR = new Vector3(-160f, 0, -25f);
            p.LegL = new Vector3(-50f, 0, 0);
            p.LegR = new Vector3(-20f, 0, 0);
        }

        if (a.GetBool(HumanAnimation.IsPoseHash))
        {
            // Both arms up and a little hop; the turn itself is the served customer's own rotation tween.
            _poseTime += dt;
            p.ArmL = new Vector3(0, 0, 150f + 12f * MathF.Sin(_poseTime * 18f));
            p.ArmR = new Vector3(0, 0, -150f - 12f * MathF.Sin(_poseTime * 18f));
            p.LegL = p.LegR = Vector3.Zero;
            p.HipsOffset = new Vector3(0, 0.12f * MathF.Abs(MathF.Sin(_poseTime * 6f)), 0);
            p.Head = new Vector3(-12f, 0, 0);
        }
        else _poseTime = 0f;

        bool angry = a.GetBool(HumanAnimation.IsAngryHash);
        if (angry)
        {
            // Stomping with fists on the hips.
            _angryTime += dt;
            float stomp = MathF.Sin(_angryTime * 16f);
            p.ArmL = new Vector3(-10f, 0, 38f);
            p.ArmR = new Vector3(-10f, 0, -38f);
            // Each leg takes one half of the sine, so the feet lift in turn.
            p.LegL = new Vector3(-28f * MathF.Max(0f, stomp), 0, 0);
            p.LegR = new Vector3(-28f * MathF.Max(0f, -stomp), 0, 0);
            p.Head = new Vector3(10f, 0, 6f * stomp);
            p.HipsOffset = new Vector3(0, 0.03f * MathF.Abs(stomp), 0);
        }
        else _angryTime = 0f;
        if (_face != null)
        {
            var want = angry && _angryFace != null ? _angryFace : _faceMaterial;
            // Assigned only on a change; a material set on the face elsewhere is replaced at the
            // next evaluation.
            if (_face.Material != want) _face.Material = want;
        }

        bool stumbling = a.GetBool(HumanAnimation.IsStumbleHash);
        if (stumbling)
        {
            // The timer restarts only as a stumble begins; changing the stumble number midway
            // keeps the elapsed time.
            if (!_wasStumbling) _stumbleTime = 0f;
            _stumbleTime += dt;
            // The fall completes in 0.35 s and is then held while the flag stays set; halfway, at
            // 0.175 s, a backward fall has tilted the hips target by 35 degrees.
            float f = Mathf.Clamp01(_stumbleTime / 0.35f);
            switch (a.GetInteger(HumanAnimation.StumbleNumHash))
            {
                case 2: // Falls backward onto the bottom, legs up.
                    p.Hips = new Vector3(-70f * f, 0, 0);
                    p.HipsOffset = new Vector3(0, -0.3f * f, -0.1f * f);
                    p.LegL = new Vector3(-70f, 0, -8f);
                    p.LegR = new Vector3(-60f, 0, 8f);
                    p.ArmL = new Vector3(40f, 0, 40f);
                    p.ArmR = new Vector3(40f, 0, -40f);
                    break;
                case 3: // Spins and topples sideways, dizzy.
                    p.Hips = new Vector3(0, 0, 80f * f);
                    p.HipsOffset = new Vector3(0.2f * f, -0.3f * f, 0);
                    p.Yaw = 360f * f;
                    p.ArmL = new Vector3(0, 0, 90f);
                    p.ArmR = new Vector3(0, 0, -120f);
                    p.LegL = new Vector3(0, 0, -20f);
                    p.LegR = new Vector3(0, 0, 25f);
                    // Uses the unclamped time, so the head keeps rolling after the body has
                    // landed.
                    p.Head = new Vector3(0, 0, 15f * MathF.Sin(_stumbleTime * 10f));
                    break;
                // Takes every number other than 2 and 3.
                default: // Trips forward onto the belly, arms out.
                    p.Hips = new Vector3(80f * f, 0, 0);
                    p.HipsOffset = new Vector3(0, -0.32f * f, 0.15f * f);
                    p.LegL = new Vector3(25f, 0, -5f);
                    p.LegR = new Vector3(15f, 0, 5f);
                    p.ArmL = new Vector3(-160f, 0, 20f);
                    p.ArmR = new Vector3(-160f, 0, -20f);
                    p.Head = new Vector3(-40f, 0, 0);
                    break;
            }
        }
        _wasStumbling = stumbling;
        return p;
    }
}
