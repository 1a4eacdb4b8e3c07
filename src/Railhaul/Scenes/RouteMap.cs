/*
 * Lays out the map strip and hands a RouteStrip the marks it is to manage, each with its distance
 * along the course. Stops, limits, signals, objectives, junctions and goals come from the level's
 * definition, while the live objects behind signals and objectives are looked up in the zones
 * passed in. The zones must therefore be complete, and in track order, before Build is called.
 */
using System.Numerics;
using Railhaul.Content;
using Railhaul.Driving;
using Railhaul.Platform.Engine;
using Railhaul.Platform.Rendering;
using Railhaul.Platform.UI;
using Railhaul.Ui;

namespace Railhaul.Scenes;

/// <summary>Builds the map strip at the foot of the driving screen from a level's layout and the objects laid along it.</summary>
internal static class RouteMap
{
    /// <summary>Between the speed readout and the throttle, under the stop panels.</summary>
    public static RouteStrip Build(UiKit ui, Transform hud, TrackLayout layout, PlayerCart cart, List<TrackSideZone> zones)
    {
        var game = ui.Game;
        var track = layout.Definition;
        var panel = ui.Panel(hud, "RouteMap", Anchor.Bottom, new Vector2(-105, -24), new Vector2(520, 64), Theme.Shade, 18f);
        // Kept out of pointer hits, as are the line and the train, so the strip does not take
        // clicks meant for the controls around it.
        panel.RaycastTarget = false;
        var box = panel.Transform;
        ui.Label(box, "RouteCaption", "MAP", 14f, Anchor.TopLeft, new Vector2(10, 2), new Vector2(60, 18), Theme.MutedText, TextAlign.MiddleLeft);
        var line = ui.Panel(box, "RouteLine", Anchor.Left, new Vector2(20, 6), new Vector2(480, 6), new Color(1f, 1f, 1f, 0.45f), 3f);
        line.RaycastTarget = false;
        var strip = game.CreateObject("RouteStrip").AddComponent<RouteStrip>();
        strip.Cart = cart;
        strip.Layout = layout;
        // Has to equal the width of RouteLine, of RouteMarks and the 480 used for the train below,
        // or marks and line no longer agree.
        strip.Width = 480f;
        var marks = ui.Node(box, "RouteMarks", Anchor.Left, new Vector2(20, 6), new Vector2(480, 40)).Transform;

        // Makes the icon at the left end and records only its distance; the place on the strip is
        // not worked out here. The caller adds the mark to the list, because signals and junctions
        // first wrap it in a fuller one.
        RouteStrip.Mark Add(string name, Shape shape, float size, Color colour, float distance, GameObject? whileShown = null)
        {
            var icon = ui.Icon(marks, name, shape, Anchor.Left, Vector2.Zero, new Vector2(size, size), colour);
            var mark = new RouteStrip.Mark { Rect = icon.GameObject.GetComponent<RectTransform>()!, Distance = distance, While = whileShown, Lamp = icon };
            return mark;
        }

        for (var i = 0; i < track.Stops.Length; i++)
        {
            strip.Marks.Add(Add("StationMark " + i, Shape.Rectangle, 18f, Theme.Primary, layout.CourseDistance(track.Stops[i].At)));
        }

        for (var i = 0; i < track.SpeedLimits.Length; i++)
        {
            strip.Marks.Add(Add("LimitMark " + i, Shape.Warning, 22f, Theme.Danger, layout.CourseDistance(track.SpeedLimits[i].At)));
        }

        for (var i = 0; i < track.Signals.Length; i++)
        {
            // Pairs by position: the signal at index i takes the i-th signal zone whose Element is
            // a SignalLamps. With fewer zones than signals the result is null and the mark is
            // still added.
            var signal = zones.Where(z => z.Kind == "signal").Select(z => z.Element).OfType<SignalLamps>().ElementAtOrDefault(i);
            var mark = Add("SignalMark " + i, Shape.Circle, 20f, RouteStrip.SignalGreen, layout.CourseDistance(track.Signals[i]));
            strip.Marks.Add(new RouteStrip.Mark { Rect = mark.Rect, Distance = mark.Distance, Signal = signal, Lamp = mark.Lamp });
        }

        for (var i = 0; i < track.Points.Length; i++)
        {
            // Paired by index like the signals; the zone's object becomes the mark's While, or
            // null if there is no such zone.
            var point = zones.Where(z => z.Kind == "point").Select(z => z.GameObject).ElementAtOrDefault(i);
            strip.Marks.Add(Add("ObjectiveMark " + i, Shape.Diamond, 24f, Theme.Gold, layout.CourseDistance(track.Points[i].At), point));
        }

        // Stops at the shorter list: three defined junctions with two in the layout give two
        // marks.
        for (var i = 0; i < track.Junctions.Length && i < layout.Junctions.Count; i++)
        {
            var def = track.Junctions[i];
            // The mark stands at the end of the junction's piece, so a piece of length 120 gives a
            // spot 120 along it.
            var at = layout.CourseDistance(new TrackSpot(def.Piece, layout.Pieces[def.Piece].Length));
            var mark = Add("JunctionMark " + i, Shape.Rectangle, 24f, Theme.Secondary, at);
            // A child of the mark's own rectangle, so the letter moves along with it.
            var set = ui.Label(mark.Rect.Transform, "JunctionLine", "L", 16f, Anchor.Stretch, Vector2.Zero, Vector2.Zero, Theme.Text);
            strip.Marks.Add(new RouteStrip.Mark { Rect = mark.Rect, Distance = at, Junction = layout.Junctions[i], Line = set });
        }

        for (var i = 0; i < track.Goals.Length; i++)
        {
            strip.Marks.Add(Add("GoalMark " + i, Shape.Star, 24f, Theme.Success, layout.CourseDistance(track.Goals[i])));
        }

        // The train last, so it is drawn over what it passes.
        var train = ui.Icon(marks, "TrainMark", Shape.Train, Anchor.Left, new Vector2(480f * RouteStrip.TrainAt, 0f), new Vector2(30, 30), Color.White);
        train.RaycastTarget = false;
        return strip;
    }
}
