namespace Tallyburst;

/// <summary>The monthly pass: whether the premium pass applies. Start-up calls its Init, which does nothing.</summary>
public sealed class PassManager : Singleton<PassManager>
{
    private PassManager() { }

    public override void Init() { }

    /// <summary>The premium pass applies: owned this month and past level 25 (it raises the heart cap).</summary>
    public bool HasUnlockPass() => GameFacade.Instance.UserProxy is { HasUnlockPass: true, CurLevel: > 25 };

    // What the home screen reads of the pass. No pass month is kept, so the pass reads as ended with nothing to collect.

    /// <summary>Moves the pass to the present month when a new one began.</summary>
    public void CheckPassValid() { }

    /// <summary>True from 20:00 on the last day of the pass month.</summary>
    public bool IsPassEnd() => true;

    /// <summary>Time left in the pass month.</summary>
    public string GetPassTimer() => "";

    /// <summary>Progress through the current pass stage, 0 to 1.</summary>
    public float GetStageProgressPercent() => 0f;

    /// <summary>Pass rewards reached but not collected.</summary>
    public int GetUnCollectedPassNum() => 0;
}
