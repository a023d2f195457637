namespace Bendgrid.Game;

/// <summary>The cell and line templates the board copies.</summary>
internal static class Templates
{
    public static GameObject Cell(World w, string name, bool play)
    {
        GameObject t = w.CreateTemplate(name);
        var baseDot = w.CreateObject("Base", t).AddComponent<SpriteRenderer>();
        baseDot.size = new Vector2(0.24f, 0.24f); baseDot.color = Palette.GridDot; baseDot.sortingOrder = 5;
        var point = w.CreateObject("Point", t).AddComponent<SpriteRenderer>();
        point.size = new Vector2(0.5f, 0.5f); point.sortingOrder = 10; point.enabled = false;
        var ring = w.CreateObject("Ring", t).AddComponent<SpriteRenderer>();
        ring.shape = Shape.Ring; ring.size = new Vector2(0.9f, 0.9f); ring.thickness = 0.08f; ring.sortingOrder = 12; ring.enabled = false;
        var mask = w.CreateObject("Mask", t).AddComponent<SpriteMask>();
        mask.size = new Vector2(0.5f, 0.5f); mask.enabled = false;
        var pc = t.AddComponent<PointCell>();
        pc.point = point; pc.ring = ring; pc.mask = mask;
        // Outside play the point and ring get no size, so enabling them later still draws nothing,
        // while the grid dot grows from 0.24 to 0.3 to stand alone.
        if (!play) { point.size = ring.size = Vector2.Zero; baseDot.size = new Vector2(0.3f, 0.3f); }
        return t;
    }

    public static GameObject Line(World w)
    {
        GameObject t = w.CreateTemplate("Line");
        var strip = t.AddComponent<LineStrip>();
        strip.sortingOrder = 11;
        t.AddComponent<EdgeCollider2D>();
        var shadow = w.CreateObject("Shadow", t).AddComponent<LineStrip>();
        shadow.sortingOrder = 8; shadow.startWidth = shadow.endWidth = 0.2f;
        GameObject spriteObj = w.CreateObject("Sprite", t);
        var sprite = spriteObj.AddComponent<SpriteRenderer>();
        sprite.shape = Shape.Capsule; sprite.size = new Vector2(1, 0.2f); sprite.sortingOrder = 13; sprite.enabled = false;
        // A child of the sprite object with the same shape and size, so it follows the sprite's
        // position, turn and scale.
        var mask = w.CreateObject("Mask", spriteObj).AddComponent<SpriteMask>();
        mask.shape = Shape.Capsule; mask.size = new Vector2(1, 0.2f);
        var line = t.AddComponent<Game.Line>();
        line.shadowStrip = shadow; line.lineSprite = sprite; line.mask = mask;
        line.vertextCount = 16; // a smooth spring-back curve
        return t;
    }
}
