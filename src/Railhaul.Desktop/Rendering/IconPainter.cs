/*
 * Turns one UI draw command into Raylib triangles, circle sectors and rings. Draw rejects commands
 * that would show nothing, builds a Pen from the rectangle and rotation, and picks the drawing by
 * shape. The icon methods work purely in icon coordinates, and Pen maps every point, radius and
 * angle to the screen. Parts are painted back to front, so the order of calls within an icon
 * decides which detail stays visible. Nothing is kept between calls, but a Raylib frame must be
 * open.
 */
using System.Numerics;
using Railhaul.Platform.UI;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Railhaul.Desktop.Rendering;

/// <summary>
/// Draws the UI's icon shapes as flat vector drawings. Each icon is designed in a square from -1 to 1 (y down), fitted
/// to the shorter side of its rectangle, centred, and turned by the command's rotation.
/// </summary>
public static class IconPainter
{
    /// <summary>
    /// Segments per disc, sector or ring, whatever its sweep; a full disc gets one every 15
    /// degrees.
    /// </summary>
    private const int Round = 24;

    /// <summary>
    /// Directions in degrees, 0 pointing right and growing clockwise: straight down, upper left and
    /// upper right.
    /// </summary>
    private static readonly float[] WheelSpokes = [90f, 210f, 330f];

    public static void Draw(in DrawCommand command)
    {
        var rect = command.Rect;
        // An empty rectangle or a fully transparent colour draws nothing, so the Pen's scale is
        // always above zero.
        if (rect.Width <= 0f || rect.Height <= 0f || command.Color.A <= 0f)
        {
            return;
        }

        var pen = new Pen(rect, command.Rotation);
        var c = command.Color.ToRaylib();
        // Used by Circle and Wheel alone; the other shapes are drawn whole whatever the command's
        // fill.
        var fill = Math.Clamp(command.Fill, 0f, 1f);
        switch (command.Shape)
        {
            case Shape.Rectangle: pen.Box(-1f, -1f, 1f, 1f, c); break;
            case Shape.Circle: Pie(pen, 1f, fill, c); break;
            case Shape.Triangle: pen.Triangle(new(0f, -0.9f), new(0.95f, 0.75f), new(-0.95f, 0.75f), c); break;
            case Shape.Star: Star(pen, 1f, 0.45f, c); break;
            case Shape.Diamond: Diamond(pen, c); break;
            case Shape.Coin: Coin(pen, c); break;
            case Shape.Fuel: Fuel(pen, c); break;
            case Shape.Lock: Lock(pen, c); break;
            case Shape.Gear: Gear(pen, c); break;
            case Shape.Pause: pen.RoundBox(-0.7f, -0.8f, -0.2f, 0.8f, 0.12f, c); pen.RoundBox(0.2f, -0.8f, 0.7f, 0.8f, 0.12f, c); break;
            case Shape.Play: pen.Triangle(new(-0.6f, -0.85f), new(0.85f, 0f), new(-0.6f, 0.85f), c); break;
            case Shape.Home: Home(pen, c); break;
            case Shape.Restart: Restart(pen, c); break;
            case Shape.Next: pen.Triangle(new(-0.8f, -0.75f), new(0.45f, 0f), new(-0.8f, 0.75f), c); pen.RoundBox(0.5f, -0.75f, 0.8f, 0.75f, 0.08f, c); break;
            case Shape.Cross: pen.Line(new(-0.7f, -0.7f), new(0.7f, 0.7f), 0.32f, c, rounded: true); pen.Line(new(0.7f, -0.7f), new(-0.7f, 0.7f), 0.32f, c, rounded: true); break;
            // The two strokes share the point (-0.25, 0.55), and their round ends close the notch
            // that flat ends would leave at the bend.
            case Shape.Check: pen.Line(new(-0.75f, 0.05f), new(-0.25f, 0.55f), 0.3f, c, rounded: true); pen.Line(new(-0.25f, 0.55f), new(0.8f, -0.55f), 0.3f, c, rounded: true); break;
            case Shape.Warning: Warning(pen, c); break;
            case Shape.Sound: Sound(pen, c); break;
            case Shape.Music: Music(pen, c); break;
            case Shape.Heart: Heart(pen, c); break;
            case Shape.Clock: Clock(pen, c); break;
            case Shape.Gift: Gift(pen, c); break;
            case Shape.Wheel: Wheel(pen, fill, c); break;
            case Shape.Train: Train(pen, c); break;
            case Shape.Camera: CameraIcon(pen, c); break;
            // A shape without a case of its own shows as a full disc.
            default: pen.Disc(Vector2.Zero, 1f, c); break;
        }
    }

    /// <summary>
    /// Fills clockwise from the top, where the angle is -90: a fill of 0.25 runs from -90 to 0, the
    /// upper right quarter. From 0.999 up it becomes a whole disc, and at 0 nothing is drawn.
    /// </summary>
    private static void Pie(Pen pen, float radius, float fill, RColor c)
    {
        if (fill >= 0.999f)
        {
            pen.Disc(Vector2.Zero, radius, c);
        }
        else if (fill > 0f)
        {
            pen.Sector(Vector2.Zero, radius, -90f, -90f + (360f * fill), c);
        }
    }

    private static void Star(Pen pen, float outer, float inner, RColor c)
    {
        Span<Vector2> points = stackalloc Vector2[10];
        for (var i = 0; i < 10; i++)
        {
            // Ten points 36 degrees apart, starting at the top, with even ones on the outer radius
            // and odd ones on the inner. The shift of 0.08 down centres the star by eye: its tips
            // then reach from -0.92 to about 0.89.
            var a = (-90f + (i * 36f)) * (MathF.PI / 180f);
            var r = (i & 1) == 0 ? outer : inner;
            points[i] = new Vector2(MathF.Cos(a) * r, (MathF.Sin(a) * r) + 0.08f);
        }

        // The outline has dents, so it is drawn as a fan round the centre; the remainder joins the
        // last point back to the first.
        for (var i = 0; i < 10; i++)
        {
            pen.Triangle(new Vector2(0f, 0.08f), points[i], points[(i + 1) % 10], c);
        }
    }

    // A cut gem: a flat crown over a pointed pavilion, with lighter facets on the crown.
    private static void Diamond(Pen pen, RColor c)
    {
        Vector2 l = new(-1f, -0.3f), tl = new(-0.55f, -0.8f), tr = new(0.55f, -0.8f), r = new(1f, -0.3f), bottom = new(0f, 0.95f);
        pen.Quad(l, tl, tr, r, c.Lighten(0.25f));
        // The lower body must come before the paler facet that ends in the same bottom point, or
        // it would cover it.
        pen.Triangle(l, r, bottom, c);
        pen.Triangle(new(-0.2f, -0.8f), new(0.2f, -0.8f), new(0f, -0.3f), c.Lighten(0.55f));
        pen.Triangle(new(-0.35f, -0.3f), new(0.35f, -0.3f), bottom, c.Lighten(0.15f));
    }

    private static void Coin(Pen pen, RColor c)
    {
        // The darker full disc stays visible only outside radius 0.8, as the coin's rim.
        pen.Disc(Vector2.Zero, 1f, c.Shade(0.75f));
        pen.Disc(Vector2.Zero, 0.8f, c);
        pen.Ring(Vector2.Zero, 0.6f, 0.68f, 0f, 360f, c.Shade(0.85f));
        pen.RoundBox(-0.12f, -0.42f, 0.12f, 0.42f, 0.1f, c.Lighten(0.45f));
    }

    // A jerrycan: a body with one cut corner, a spout, a handle hole and the pressed cross.
    private static void Fuel(Pen pen, RColor c)
    {
        Vector2 a = new(-0.7f, -0.45f), b = new(-0.2f, -0.95f), d = new(0.75f, -0.95f), e = new(0.75f, 0.95f), f = new(-0.7f, 0.95f);
        // The five-cornered body is split from corner a: a quad over a, b, d and e, then a
        // triangle for the rest.
        pen.Quad(a, b, d, e, c);
        pen.Triangle(a, e, f, c);
        pen.Line(new(-0.5f, -0.72f), new(-0.75f, -0.97f), 0.28f, c, rounded: false);
        var dark = c.Shade(0.6f);
        // The handle hole is painted in a darker shade, not cut out, so the background does not
        // show through it.
        pen.RoundBox(0.05f, -0.82f, 0.55f, -0.58f, 0.1f, dark);
        pen.Line(new(-0.4f, -0.25f), new(0.45f, 0.75f), 0.14f, dark, rounded: false);
        pen.Line(new(0.45f, -0.25f), new(-0.4f, 0.75f), 0.14f, dark, rounded: false);
    }

    private static void Lock(Pen pen, RColor c)
    {
        // Angles 180 to 360 are the upper half on screen. The two boxes below are as wide as the
        // ring's band, 0.4 to 0.62, and carry its ends down into the body, whose top is at -0.05.
        pen.Ring(new(0f, -0.25f), 0.4f, 0.62f, 180f, 360f, c);
        pen.Box(-0.62f, -0.3f, -0.4f, 0f, c);
        pen.Box(0.4f, -0.3f, 0.62f, 0f, c);
        pen.RoundBox(-0.85f, -0.05f, 0.85f, 0.95f, 0.15f, c);
        var dark = c.Shade(0.45f);
        pen.Disc(new(0f, 0.35f), 0.16f, dark);
        pen.Box(-0.06f, 0.35f, 0.06f, 0.68f, dark);
    }

    private static void Gear(Pen pen, RColor c)
    {
        const int teeth = 8;
        for (var i = 0; i < teeth; i++)
        {
            var a = i * MathF.Tau / teeth;
            var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
            // The tooth's direction turned a quarter, scaled to half its width at the root: 0.17
            // there, narrowing to 0.136 at the tip.
            var side = new Vector2(-dir.Y, dir.X) * 0.17f;
            pen.Quad((dir * 0.6f) - side, (dir * 1f) - (side * 0.8f), (dir * 1f) + (side * 0.8f), (dir * 0.6f) + side, c);
        }

        // Starts at 0.32 to leave the hub open, and reaches 0.76 to cover the tooth roots, which
        // begin at 0.6.
        pen.Ring(Vector2.Zero, 0.32f, 0.76f, 0f, 360f, c);
    }

    private static void Home(Pen pen, RColor c)
    {
        pen.Triangle(new(0f, -1f), new(1f, -0.05f), new(-1f, -0.05f), c);
        pen.Box(0.45f, -0.85f, 0.7f, -0.4f, c);

        // The walls stand round a door gap, so the background shows through it.
        pen.Box(-0.72f, -0.1f, -0.2f, 0.95f, c);
        pen.Box(0.2f, -0.1f, 0.72f, 0.95f, c);
        // The lintel: it joins the walls above the door and leaves the gap open from 0.3 down.
        pen.Box(-0.2f, -0.1f, 0.2f, 0.3f, c);
    }

    private static void Restart(Pen pen, RColor c)
    {
        // Leaves a gap of 70 degrees at the top, between 240 and 310 (the same direction as -50),
        // for the arrowhead to point into.
        pen.Ring(Vector2.Zero, 0.55f, 0.85f, -50f, 240f, c);
        var a = -50f * (MathF.PI / 180f);
        // The middle of the arrowhead's base, halfway across the ring's band, not its point. The
        // point lies 0.45 further anticlockwise, which is why the clockwise tangent is subtracted.
        var tip = new Vector2(MathF.Cos(a), MathF.Sin(a)) * 0.7f;
        var along = new Vector2(-MathF.Sin(a), MathF.Cos(a));
        var outward = new Vector2(MathF.Cos(a), MathF.Sin(a));
        pen.Triangle(tip + (outward * 0.42f), tip - (outward * 0.42f), tip - (along * 0.45f), c);
    }

    private static void Warning(Pen pen, RColor c)
    {
        pen.Triangle(new(0f, -0.95f), new(1f, 0.85f), new(-1f, 0.85f), c);
        // A fixed near-black whatever the icon's colour, but with its alpha, so the mark fades
        // together with the triangle.
        var mark = new RColor((byte)25, (byte)25, (byte)30, c.A);
        pen.Line(new(0f, -0.35f), new(0f, 0.25f), 0.18f, mark, rounded: true);
        pen.Disc(new(0f, 0.55f), 0.11f, mark);
    }

    private static void Sound(Pen pen, RColor c)
    {
        pen.Box(-0.9f, -0.3f, -0.5f, 0.3f, c);
        pen.Quad(new(-0.55f, -0.3f), new(0.05f, -0.8f), new(0.05f, 0.8f), new(-0.55f, 0.3f), c);
        // Both arcs are centred on the mouth of the horn and span 50 degrees either side of
        // straight right.
        pen.Ring(new(0.05f, 0f), 0.3f, 0.44f, -50f, 50f, c);
        pen.Ring(new(0.05f, 0f), 0.62f, 0.76f, -50f, 50f, c);
    }

    private static void Music(Pen pen, RColor c)
    {
        pen.Disc(new(-0.5f, 0.6f), 0.3f, c);
        pen.Disc(new(0.55f, 0.45f), 0.3f, c);
        pen.Box(-0.3f, -0.65f, -0.16f, 0.6f, c);
        pen.Box(0.75f, -0.8f, 0.89f, 0.45f, c);
        // The beam rises 0.3 from left to right, matching the higher right stem, and covers the
        // tops of both stems.
        pen.Quad(new(-0.3f, -0.65f), new(0.89f, -0.95f), new(0.89f, -0.65f), new(-0.3f, -0.35f), c);
    }

    private static void Heart(Pen pen, RColor c)
    {
        pen.Disc(new(-0.45f, -0.3f), 0.5f, c);
        pen.Disc(new(0.45f, -0.3f), 0.5f, c);
        // At this height the two discs reach out to about 0.93, so the triangle's sides start
        // where the lobes end and no step shows.
        pen.Triangle(new(-0.93f, -0.15f), new(0.93f, -0.15f), new(0f, 0.9f), c);
        pen.Triangle(new(-0.45f, -0.3f), new(0.45f, -0.3f), new(0f, 0.2f), c);
    }

    private static void Clock(Pen pen, RColor c)
    {
        pen.Ring(Vector2.Zero, 0.78f, 0.98f, 0f, 360f, c);
        pen.Line(Vector2.Zero, new(0f, -0.55f), 0.14f, c, rounded: true);
        pen.Line(Vector2.Zero, new(0.4f, 0.15f), 0.14f, c, rounded: true);
        pen.Disc(Vector2.Zero, 0.12f, c);
    }

    private static void Gift(Pen pen, RColor c)
    {
        var ribbon = c.Shade(0.7f);
        pen.Box(-0.8f, -0.2f, 0.8f, 0.95f, c);
        pen.Box(-0.95f, -0.45f, 0.95f, -0.15f, c.Shade(0.9f));
        // Drawn after the box and the lid so the band runs unbroken over both.
        pen.Box(-0.14f, -0.45f, 0.14f, 0.95f, ribbon);
        pen.Ring(new(-0.3f, -0.66f), 0.08f, 0.22f, 0f, 360f, ribbon);
        pen.Ring(new(0.3f, -0.66f), 0.08f, 0.22f, 0f, 360f, ribbon);
        pen.Disc(new(0f, -0.5f), 0.14f, ribbon);
    }

    // A steering wheel: its rim and spokes show only as far as the fill reaches, clockwise from the top.
    private static void Wheel(Pen pen, float fill, RColor c)
    {
        // Needed because the hub below is drawn whatever the sweep; without it an empty wheel
        // would still show a disc.
        if (fill <= 0f)
        {
            return;
        }

        var sweep = 360f * fill;
        pen.Ring(Vector2.Zero, 0.75f, 0.98f, -90f, -90f + sweep, c);
        foreach (var degrees in WheelSpokes)
        {
            // Measures the spoke clockwise from the top, as the sweep is: 330 becomes 60, 90
            // becomes 180 and 210 becomes 300. At half fill the sweep is 180, so the first two
            // show. The 0.01 allows for rounding when the sweep ends right on a spoke.
            var fromTop = (degrees + 90f) % 360f;
            if (fromTop <= sweep + 0.01f)
            {
                var a = degrees * (MathF.PI / 180f);
                // Ends at 0.8, inside the rim's band of 0.75 to 0.98, so spoke and rim join
                // without a gap.
                pen.Line(Vector2.Zero, new Vector2(MathF.Cos(a), MathF.Sin(a)) * 0.8f, 0.18f, c, rounded: false);
            }
        }

        pen.Disc(Vector2.Zero, 0.26f, c);
    }

    // A locomotive from the side, heading right: cab at the back, boiler, chimney, cow-catcher and three wheels.
    private static void Train(Pen pen, RColor c)
    {
        var dark = c.Shade(0.55f);
        pen.Box(-0.95f, -0.75f, -0.3f, 0.35f, c);
        pen.Box(-1f, -0.85f, -0.25f, -0.72f, c);
        pen.Box(-0.8f, -0.6f, -0.45f, -0.25f, c.Lighten(0.6f));
        pen.Box(-0.3f, -0.3f, 0.75f, 0.35f, c);
        pen.Box(0.35f, -0.7f, 0.55f, -0.3f, c);
        pen.Box(0.3f, -0.78f, 0.6f, -0.68f, c);
        pen.Triangle(new(0.75f, -0.05f), new(1f, 0.5f), new(0.75f, 0.5f), c);
        pen.Box(-0.95f, 0.35f, 0.75f, 0.45f, dark);
        // The larger wheel sits higher so that all three touch the same ground line: 0.6 + 0.28
        // and 0.68 + 0.2 both give 0.88.
        pen.Disc(new(-0.6f, 0.6f), 0.28f, dark);
        pen.Disc(new(0f, 0.68f), 0.2f, dark);
        pen.Disc(new(0.45f, 0.68f), 0.2f, dark);
    }

    private static void CameraIcon(Pen pen, RColor c)
    {
        pen.RoundBox(-0.95f, -0.5f, 0.95f, 0.75f, 0.15f, c);
        pen.Quad(new(-0.4f, -0.5f), new(-0.25f, -0.75f), new(0.25f, -0.75f), new(0.4f, -0.5f), c);
        var glass = c.Shade(0.4f);
        // The glass disc drawn next hides all but a pale ring 0.13 wide round the lens.
        pen.Disc(new(0f, 0.12f), 0.45f, c.Lighten(0.35f));
        pen.Disc(new(0f, 0.12f), 0.32f, glass);
        pen.Disc(new(0.6f, -0.3f), 0.09f, c.Lighten(0.6f));
    }

    /// <summary>Maps icon coordinates to the screen: centred in the rectangle, scaled to its shorter side, turned by the rotation.</summary>
    private readonly struct Pen
    {
        private readonly Vector2 _center;
        /// <summary>
        /// Screen pixels per icon unit: a 200 by 100 rectangle gives 50, so the icon is 100 pixels
        /// across.
        /// </summary>
        private readonly float _half;
        private readonly float _cos;
        private readonly float _sin;
        /// <summary>
        /// Kept beside the sine and cosine because Raylib's sectors and rings take angles in
        /// degrees, while points are turned by At.
        /// </summary>
        private readonly float _degrees;

        public Pen(Rect rect, float rotationDegrees)
        {
            _center = rect.Center;
            _half = MathF.Min(rect.Width, rect.Height) * 0.5f;
            _degrees = rotationDegrees;
            var a = rotationDegrees * (MathF.PI / 180f);
            _cos = MathF.Cos(a);
            _sin = MathF.Sin(a);
        }

        /// <summary>
        /// Turns about the icon's centre first, then scales and moves. With y pointing down, a
        /// positive rotation runs clockwise: at 90 degrees, (1, 0) lands straight below the centre.
        /// </summary>
        public Vector2 At(Vector2 p) => _center + (new Vector2((p.X * _cos) - (p.Y * _sin), (p.X * _sin) + (p.Y * _cos)) * _half);

        public void Triangle(Vector2 a, Vector2 b, Vector2 c, RColor color) => Raylib.DrawTriangle(At(a), At(b), At(c), color);

        /// <summary>
        /// Corners must be given in order round the outline, as the shape is cut along the diagonal
        /// from a to c.
        /// </summary>
        public void Quad(Vector2 a, Vector2 b, Vector2 c, Vector2 d, RColor color)
        {
            Triangle(a, b, c, color);
            Triangle(a, c, d, color);
        }

        public void Box(float x0, float y0, float x1, float y1, RColor color) => Quad(new(x0, y0), new(x1, y0), new(x1, y1), new(x0, y1), color);

        /// <summary>A box with round corners, built from two crossed boxes and four discs so it turns with the icon.</summary>
        public void RoundBox(float x0, float y0, float x1, float y1, float radius, RColor color)
        {
            // Holds the radius to half the shorter side, so the strips below never get a negative
            // width or height.
            radius = MathF.Min(radius, MathF.Min(x1 - x0, y1 - y0) * 0.5f);
            // The middle column takes the full height; the two side strips stop short of the
            // corners, which the discs fill.
            Box(x0 + radius, y0, x1 - radius, y1, color);
            Box(x0, y0 + radius, x0 + radius, y1 - radius, color);
            Box(x1 - radius, y0 + radius, x1, y1 - radius, color);
            Disc(new(x0 + radius, y0 + radius), radius, color);
            Disc(new(x1 - radius, y0 + radius), radius, color);
            Disc(new(x0 + radius, y1 - radius), radius, color);
            Disc(new(x1 - radius, y1 - radius), radius, color);
        }

        /// <summary>
        /// The radius needs scaling but the angles ignore the rotation, since a turned disc looks
        /// the same.
        /// </summary>
        public void Disc(Vector2 center, float radius, RColor color) => Raylib.DrawCircleSector(At(center), radius * _half, 0f, 360f, Round, color);

        /// <summary>Angles in degrees, 0 pointing right and growing clockwise on screen, as Raylib draws them.</summary>
        public void Sector(Vector2 center, float radius, float from, float to, RColor color) =>
            Raylib.DrawCircleSector(At(center), radius * _half, from + _degrees, to + _degrees, Round, color);

        public void Ring(Vector2 center, float inner, float outer, float from, float to, RColor color) =>
            Raylib.DrawRing(At(center), inner * _half, outer * _half, from + _degrees, to + _degrees, Round, color);

        public void Line(Vector2 from, Vector2 to, float thickness, RColor color, bool rounded)
        {
            // Two triangles rather than DrawLineEx, whose strip would break the quad batch.
            var d = to - from;
            var length = d.Length();
            // A zero length would divide by zero when finding the side offset; a rounded line of
            // no length still leaves a dot.
            if (length > 0f)
            {
                // The line's normal at half the thickness: for (0, 0) to (0, -0.55) at 0.14 it is
                // (0.07, 0).
                var side = new Vector2(-d.Y, d.X) * (thickness * 0.5f / length);
                Quad(from - side, to - side, to + side, from + side, color);
            }

            // Round ends reach half the thickness beyond both points; flat ones stop exactly
            // there.
            if (rounded)
            {
                Disc(from, thickness * 0.5f, color);
                Disc(to, thickness * 0.5f, color);
            }
        }
    }
}
