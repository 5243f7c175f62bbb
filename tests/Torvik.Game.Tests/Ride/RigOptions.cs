using System.Numerics;
using Torvik.Game.Ride;
using Torvik.Platform;
using Torvik.Platform.Physics;

namespace Torvik.Game.Tests.Ride;

/// <summary>What the small test course around one bike looks like.</summary>
internal sealed class RigOptions
{
    /// <summary>The scene the host starts in; every course name of the build list holds the same bike.</summary>
    public string Scene = "1";

    /// <summary>Saved values written before the first scene loads; null leaves the key unwritten.</summary>
    public int? Secilen = 1;
    public int? Tilt = 0;
    public int? Free;

    /// <summary>Active flags the scene gives the four bike models.</summary>
    public bool[] ModelsActive = [true, false, true, false];

    public Vector3 ComPosition = new(0f, 0.5f, -0.2f);
    public Vector3 RootScale = Vector3.One;
    public Quaternion RootRotation = Quaternion.Identity;

    /// <summary>Constraints stored with the scene's rigid body.</summary>
    public RigidbodyConstraints StoredConstraints = RigidbodyConstraints.FreezeAll;

    public bool SlipTemplate;
    /// <summary>Objects already in the scene bearing the wheel-effect clone name.</summary>
    public int ExistingSlipClones;
    /// <summary>The wheel-effect clones rename themselves, so the start-up search finds none.</summary>
    public bool SlipClonesRename;

    public int PointSayisi = 2;
    public int CrashClips = 1;

    /// <summary>The bike root hangs under a parent object with a collider of its own.</summary>
    public bool WithParent;

    public bool Fender = true;
    public bool Handlebar = true;
    public bool Pedal = true;

    /// <summary>Run the fixed physics steps (off by default: rule tables set the values they need).</summary>
    public bool PhysicsSteps;

    /// <summary>Last changes to the controller before its start-up.</summary>
    public Action<TorvikController>? Configure;

    /// <summary>Extra world set-up (services, settings) before the first scene loads.</summary>
    public Action<GameWorld>? Setup;
}
