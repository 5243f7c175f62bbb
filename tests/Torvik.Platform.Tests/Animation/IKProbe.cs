using Torvik.Platform.Animation;

namespace Torvik.Platform.Tests.Animation;

/// <summary>Records the hooks it gets, in order, and runs a test's code in the IK pass.</summary>
internal sealed class IKProbe : Behaviour
{
    public readonly List<string> calls = new();
    public Action<FigureAnimator, int>? ik;
    public Action<IKProbe>? update;

    protected internal override void Update()
    {
        calls.Add("update");
        update?.Invoke(this);
    }

    protected internal override void LateUpdate() => calls.Add("late");

    protected internal override void OnIK(int layerIndex)
    {
        calls.Add("ik:" + layerIndex);
        ik?.Invoke(GetComponent<FigureAnimator>()!, layerIndex);
    }
}
