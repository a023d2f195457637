using System.Numerics;

namespace Bendgrid.Engine;

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

public struct Touch
{
    public int fingerId;
    /// <summary>Screen pixels of the view, origin top-left.</summary>
    public Vector2 position;
    public TouchPhase phase;
    /// <summary>1 for a single tap; 2 when this press came soon and near after the previous one.</summary>
    public int tapCount;
}
