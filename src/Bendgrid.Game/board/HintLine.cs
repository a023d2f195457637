namespace Bendgrid.Game;

/// <summary>The hint arrow: a shaft that grows from the middle of a line to its target, then the head.</summary>
public sealed class HintLine : Component
{
    /// <summary>Shaft from point 0 to point 1.</summary>
    public LineStrip line = null!;
    /// <summary>The head picture; its parent is turned and placed, and draws it pointing up when unturned.</summary>
    public SpriteRenderer arrow = null!;
    /// <summary>A wider strip under the shaft that follows its points, so the shaft reads on a line of its own colour.</summary>
    public LineStrip? outline;
    public SpriteRenderer? arrowOutline;
    TimedTask? growth;

    public bool IsShowing => line.enabled;

    /// <summary>The arrow from a point of the line to bend to its target.</summary>
    public void CreateHintLine(Vector3 start, PointCell pcTarget, Color color)
    {
        StopTask(growth); // an earlier step's growth would show its head over this one
        growth = StartTask(Grow(start, pcTarget.transform.position, color));
    }

    public static Vector3 Middle(PointCell pc1, PointCell pc2)
    {
        Vector3 a = pc1.transform.position, b = pc2.transform.position;
        return new Vector3((a.X + b.X) * 0.5f, (a.Y + b.Y) * 0.5f, 0);
    }

    public void ClearHintLine()
    {
        StopTask(growth);
        growth = null;
        line.enabled = false;
        if (outline != null) outline.enabled = false;
        arrow.enabled = false;
        if (arrowOutline != null) arrowOutline.enabled = false;
    }

    IEnumerator<Wait?> Grow(Vector3 start, Vector3 end, Color color)
    {
        arrow.enabled = false;
        if (arrowOutline != null) arrowOutline.enabled = false;
        line.positionCount = 2;
        line.SetPosition(0, start);
        line.SetPosition(1, start);
        line.startColor = line.endColor = color;
        arrow.color = color;
        line.enabled = true;
        if (outline != null) { outline.positionCount = 2; outline.enabled = true; }
        float t = 0f;
        while (true)
        {
            t += 2f * World.Clock.deltaTime;
            line.SetPosition(1, Vector3.Lerp(start, end, MathF.Min(t, 1f)));
            FollowShaft();
            yield return null;
            if (t >= 1f) break;
        }
        Transform head = arrow.transform.parent ?? arrow.transform;
        head.rotationZ = MathF.Atan2(end.Y - start.Y, end.X - start.X) * 57.29578f - 90f;
        head.position = end;
        arrow.enabled = true;
        if (arrowOutline != null) arrowOutline.enabled = true;
    }

    void FollowShaft()
    {
        if (outline == null) return;
        outline.SetPosition(0, line.GetPosition(0));
        outline.SetPosition(1, line.GetPosition(1));
    }
}
