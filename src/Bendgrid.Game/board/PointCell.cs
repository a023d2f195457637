/*
 * Controls the look of one grid point through two sprites, a dot and a ring, mostly by starting
 * tweens and finishing the change in their completion callbacks. Line drives it: a press calls
 * ScaleRingIn, a release that springs back calls ScaleRingZero, and a bend calls ScaleRingOut on
 * the ends and enables the new middle. BendThrough colours that middle before enabling it, so the
 * fade-in starts after the colour is set.
 */
namespace Bendgrid.Game;

/// <summary>One of the 25 grid points: a dot shown while a line touches it, a ring for grab, release and bend.</summary>
public sealed class PointCell : Component
{
    public int id;
    public bool _isEnablePoint;
    public Color color;
    public bool _isMainType;
    public SpriteRenderer point = null!;
    public SpriteMask mask = null!;
    public SpriteRenderer ring = null!;
    public bool isEnablingEffect;

    public bool isEnablePoint
    {
        get => _isEnablePoint;
        set
        {
            _isEnablePoint = value;
            if (value)
            {
                OnPointEnableEffect();
                // The dot is switched on only once its alpha has been set to 0, so it does not
                // flash at full strength before fading in.
                World.Tweens.Alpha(point, 0f, 0f).OnComplete(() => point.enabled = true);
            }
            else
            {
                point.enabled = false;
                mask.enabled = false;
            }
        }
    }

    public bool isMainType
    {
        get => _isMainType;
        set
        {
            _isMainType = value;
            // A main dot sorts above the others and sits on the cell; any other is drawn 0.1
            // lower, so both can show.
            point.sortingOrder = value ? 11 : 10;
            point.transform.position = value ? transform.position : transform.position + new Vector3(0, -0.1f, 0);
        }
    }

    public void SetColor(Color col)
    {
        // Kept apart from the sprites because BendThrough copies it into the undo record.
        color = col;
        point.color = col;
        ring.color = col;
    }

    public void OnPointEnableEffect()
    {
        // The flag stays set until the one-second fade ends, so enabling the cell again meanwhile
        // does not restart the effect.
        if (isEnablingEffect) return;
        isMainType = true;
        isEnablingEffect = true;
        World.Tweens.Alpha(point, 0f, 0f).OnComplete(() =>
            World.Tweens.Alpha(point, 1f, 1f).OnComplete(() => isEnablingEffect = false));
        point.transform.localScale = new Vector3(3, 3, 3);
        World.Tweens.Scale(point.gameObject, Vector3.One, 0.5f);
    }

    public void ScaleRingIn()
    {
        ring.transform.localScale = new Vector3(2, 2, 2);
        World.Tweens.Scale(ring.gameObject, Vector3.One, 0.2f);
        World.Tweens.Alpha(ring, 0f, 0f).OnComplete(() =>
        {
            ring.enabled = true;
            World.Tweens.Alpha(ring, 1f, 0.1f);
        });
    }

    public void ScaleRingZero()
    {
        ring.enabled = true;
        ring.transform.localScale = Vector3.One;
        // The ring stays enabled at zero size; ScaleRingIn resets the scale before showing it
        // again.
        World.Tweens.Scale(ring.gameObject, Vector3.Zero, 0.2f);
    }

    public void ScaleRingOut()
    {
        ring.enabled = true;
        ring.transform.localScale = Vector3.One;
        World.Tweens.Scale(ring.gameObject, new Vector3(2, 2, 2), 0.2f);
        // The fade takes 0.1 s against 0.2 s of growth, so the ring goes dark and is disabled
        // before it reaches double size.
        World.Tweens.Alpha(ring, 1f, 0f).OnComplete(() =>
            World.Tweens.Alpha(ring, 0f, 0.1f).OnComplete(() => ring.enabled = false));
    }
}
