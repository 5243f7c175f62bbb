using System.Numerics;
using Torvik.Platform;
using Torvik.Platform.UI;

namespace Torvik.Game.Look;

/// <summary>
/// The room a canvas's content needs, in reference pixels, by which of its panels shows: a larger
/// interface scale grows the canvas only as far as the window still holds the shown panels apart
/// and on screen (<see cref="Canvas.minimumSize"/>). With none of them showing, the canvas needs
/// <see cref="rest"/>.
/// </summary>
public sealed class PanelRoom : Behaviour
{
    public Canvas canvas = null!;
    public Vector2 rest;
    private readonly List<(GameObject Panel, Vector2 Room)> _panels = new();

    /// <summary>Gives a canvas the room its panels need; <paramref name="rest"/> while none shows.</summary>
    public static PanelRoom On(Canvas canvas, Vector2 rest)
    {
        var room = canvas.gameObject.GetComponent<PanelRoom>() ?? canvas.gameObject.AddComponent<PanelRoom>();
        room.canvas = canvas;
        room.rest = rest;
        canvas.minimumSize = rest;
        return room;
    }

    /// <summary>A panel and the room it needs while it shows.</summary>
    public PanelRoom Add(GameObject panel, float width, float height)
    {
        _panels.Add((panel, new Vector2(width, height)));
        Update();
        return this;
    }

    protected override void Update()
    {
        Vector2 need = Vector2.Zero;
        bool any = false;
        foreach (var (panel, room) in _panels)
        {
            if (!EngineObject.IsAlive(panel) || !panel.activeInHierarchy) continue;
            need = Vector2.Max(need, room);
            any = true;
        }
        canvas.minimumSize = any ? need : rest;
    }
}
