using System.Numerics;
using Torvik.Platform;
using Torvik.Platform.Input;

namespace Torvik.Game.Tests.Records;

/// <summary>
/// Stands in for a rider: integrates the axes and the tilt into a position in the physics steps and
/// per frame, counts pedal strokes, draws random numbers on key edges, and notes each frame's keys.
/// </summary>
internal sealed class ReplayProbe : Behaviour
{
    public Vector3 position;
    public double heading;
    public int strokes;
    public float luck;
    public readonly List<string> keys = new();

    protected internal override void Start() => luck = Random.Range(-5f, 5f);

    protected internal override void FixedUpdate()
    {
        float dt = Time.deltaTime;
        position += new Vector3(Input.GetAxis(InputState.Horizontal), Input.acceleration.X, Input.GetAxis(InputState.Vertical)) * dt;
        if (Input.GetKey("W")) luck += Random.Value * dt;
    }

    protected internal override void Update()
    {
        heading += Input.GetAxis(InputState.Horizontal) * Time.deltaTime + Input.acceleration.X * Time.unscaledDeltaTime;
        if (Input.GetKeyDown("W")) { strokes++; luck += Random.Value; }
        if (Input.GetKeyUp("Space")) luck -= Random.Range(0, 10);
        keys.Add($"{Time.frameCount}:{Flags("W")}{Flags("Space")}");
    }

    private string Flags(string key) =>
        (Input.GetKeyDown(key) ? "d" : "-") + (Input.GetKeyUp(key) ? "u" : "-") + (Input.GetKey(key) ? "h" : "-");
}
