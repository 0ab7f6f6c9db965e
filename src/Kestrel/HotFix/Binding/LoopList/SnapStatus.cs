namespace Kestrel.HotFix.Binding;

/// <summary>Where a loop list's snap move stands.</summary>
public enum SnapStatus
{
    NoTargetSet = 0,
    TargetHasSet = 1,
    SnapMoving = 2,
    SnapMoveFinish = 3,
}
