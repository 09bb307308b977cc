/*
 * Turns calls from game code into parameters of one animator, and switches the model's garden
 * objects and backpack on or off. Most setters pass their value straight through and do nothing
 * when no controller is assigned. Two keep state of their own: the speed setter remembers the last
 * value it sent, and the tree shake runs a coroutine that ends it after a fixed time. Player calls
 * in here when its carried counts or its model change.
 */
using System.Collections;

namespace ShopYard.Gameplay;

/// <summary>The only way game code talks to a human model's animator.</summary>
public class HumanAnimation : Behaviour
{
    /// <summary>
    /// The hashes are computed once per type from the parameter names, so each string must match
    /// the animator's parameter exactly, spaces included: "ClimbSpeed" has none, while "Is Climb"
    /// does.
    /// </summary>
    public static readonly int SpeedHash = Animator.StringToHash("Speed");
    public static readonly int WalkingSpeedMultiplierHash = Animator.StringToHash("Walking Speed Multiplier");
    public static readonly int IsMowingHash = Animator.StringToHash("Is Mowing");
    public static readonly int IsSowingHash = Animator.StringToHash("Is Sowing");
    public static readonly int IsShakingTreeHash = Animator.StringToHash("Is Shaking Tree");
    public static readonly int IsClimbHash = Animator.StringToHash("Is Climb");
    public static readonly int ClimbSpeedHash = Animator.StringToHash("ClimbSpeed");
    public static readonly int IsJumpHash = Animator.StringToHash("Is Jump");
    public static readonly int IsItemHash = Animator.StringToHash("Is Item");
    public static readonly int IsSleepingHash = Animator.StringToHash("Is Sleeping");
    public static readonly int SleepingNumHash = Animator.StringToHash("Sleeping Num");
    public static readonly int IsAngryHash = Animator.StringToHash("Is Angry");
    public static readonly int IsStumbleHash = Animator.StringToHash("Is Stumble");
    public static readonly int StumbleNumHash = Animator.StringToHash("Stumble Num");
    public static readonly int IsSitHash = Animator.StringToHash("Is Sit");
    public static readonly int IsPoseHash = Animator.StringToHash("Is Pose");
    public static readonly int IsBeforeCustomerHash = Animator.StringToHash("Is Before Customer");
    public static readonly int IsAfterCustomerHash = Animator.StringToHash("Is After Customer");

    /// <summary>
    /// Seconds from the latest StartShakingTree call until the shake flag is cleared.
    /// </summary>
    const float SHAKING_TREE_TIME = 2.1f;

    public Animator? controller;
    public List<SceneObject> objectsShownInsideGarden = new();
    public List<SceneObject> objectsHiddenInsideGarden = new();
    public SceneObject? backpackModel;
    /// <summary>
    /// Last squared speed sent to the animator; it starts at 0, so a first call with 0 sends
    /// nothing.
    /// </summary>
    float _sqrSpeed;
    /// <summary>
    /// The pending end of the shake, or null when none is waiting.
    /// </summary>
    Coroutine? _stopShakingTreeCoroutine;

    public void SetSqrSpeed(float sqrSpeed)
    {
        // Skips the square root and the animator call while the speed barely changes. With no
        // controller the remembered value stays as it was, so the same speed is still sent once a
        // controller is there.
        if (controller == null || Mathf.Approximately(sqrSpeed, _sqrSpeed)) return;
        _sqrSpeed = sqrSpeed;
        // Callers pass the squared length, which must not be negative, and the animator gets the
        // plain speed: 9 becomes 3.
        controller.SetFloat(SpeedHash, MathF.Sqrt(sqrSpeed));
    }

    public void SetWalkingSpeedMultiplier(float value) => controller?.SetFloat(WalkingSpeedMultiplierHash, value);
    public void SetIsMowing(bool isMowing) => controller?.SetBool(IsMowingHash, isMowing);
    public void SetIsSowing(bool isSowing) => controller?.SetBool(IsSowingHash, isSowing);
    public void SetIsClimb(bool isClimb) => controller?.SetBool(IsClimbHash, isClimb);
    public void SetClimbSpeed(float climbSpeed) => controller?.SetFloat(ClimbSpeedHash, climbSpeed);
    public void SetIsJump(bool isJump) => controller?.SetBool(IsJumpHash, isJump);
    public void SetIsItem(bool isItem) => controller?.SetBool(IsItemHash, isItem);
    public void SetIsSleeping(bool isSleeping) => controller?.SetBool(IsSleepingHash, isSleeping);
    public void SetSleepingNum(int sleepingNum) => controller?.SetInteger(SleepingNumHash, sleepingNum);
    public void SetIsAngry(bool isAngry) => controller?.SetBool(IsAngryHash, isAngry);
    public void SetIsStumble(bool isStumble) => controller?.SetBool(IsStumbleHash, isStumble);
    public void SetStumbleNum(int stumbleNum) => controller?.SetInteger(StumbleNumHash, stumbleNum);
    public void SetIsSit(bool isSit) => controller?.SetBool(IsSitHash, isSit);
    public void SetIsPose(bool isPose) => controller?.SetBool(IsPoseHash, isPose);
    public void SetIsBeforeCustomer(bool isBeforeCustomer) => controller?.SetBool(IsBeforeCustomerHash, isBeforeCustomer);
    public void SetIsAfterCustome(bool isAfterCustome) => controller?.SetBool(IsAfterCustomerHash, isAfterCustome);

    public void StartShakingTree()
    {
        if (controller == null) return;
        controller.SetBool(IsShakingTreeHash, true);
        // A second shake during the first restarts the wait; otherwise the older routine would
        // clear the flag partway through the new shake.
        if (_stopShakingTreeCoroutine != null) StopCoroutine(_stopShakingTreeCoroutine);
        _stopShakingTreeCoroutine = StartCoroutine(StopShakingTreeLater());
    }

    IEnumerator StopShakingTreeLater()
    {
        yield return WaitForSeconds.Of(SHAKING_TREE_TIME);
        // Cleared before the flag is dropped, so a later start does not try to stop a routine that
        // has already run out.
        _stopShakingTreeCoroutine = null;
        StopShakingTree();
    }

    /// <summary>
    /// Only lowers the flag; a wait still pending runs on and lowers it again, unless a new
    /// StartShakingTree replaces it first.
    /// </summary>
    public void StopShakingTree() => controller?.SetBool(IsShakingTreeHash, false);

    public void SetIsStayingInGarden(bool isStayingInGarden)
    {
        // The two lists are always set to opposite states, so an object belongs in one of them
        // only; empty entries are skipped.
        foreach (var o in objectsShownInsideGarden) o?.SetActive(isStayingInGarden);
        foreach (var o in objectsHiddenInsideGarden) o?.SetActive(!isStayingInGarden);
    }

    public void SetBackpackVisibility(bool isVisible) => backpackModel?.SetActive(isVisible);
}
