/*
 * Checks how one throttle target passes between keys, sliders, code and the track pieces, and what
 * SpeedControl does when two courses have sliders of their own. One test runs a built level; the
 * others use Rig, which lays two courses and wires them to a SpeedControl. After a slider is set
 * at least one frame has to run, because the control picks the move up during a frame; the tests
 * then read the targets on the pieces, the remembered slider values and the cart.
 */
using System.Numerics;
using Railhaul.Driving;
using Railhaul.Platform.Engine;
using Railhaul.Platform.Track;
using Railhaul.Platform.UI;
using Railhaul.State;
using Railhaul.Tests.Testing;

namespace Railhaul.Tests.Driving;

public class ThrottleTests
{
    /// <summary>Two courses side by side, each with its slider, and a cart on the first; wired as a scene wires them.</summary>
    private sealed class Rig
    {
        public Rig(bool withCart = true, bool loopSecond = false)
        {
            Test = TestGame.Start("MainMenu");
            Game.CreateObject("LevelRun").AddComponent<Railhaul.Play.LevelRun>();
            First = Course("A", Vector3.Zero, loop: false);
            Second = Course("B", new Vector3(40f, 0f, 0f), loopSecond);
            Control = Game.CreateObject("SpeedControl").AddComponent<SpeedControl>();
            // The control is given just the start of the course and finds the rest through the
            // Next links, so a piece left unlinked would not get a target.
            Control.Courses.Add(new SpeedControl.Course { SpeedSlider = Slider("SliderA"), Track = First[0] });
            Control.Courses.Add(new SpeedControl.Course { SpeedSlider = Slider("SliderB"), Track = Second[0] });
            if (withCart)
            {
                Cart = Game.CreateObject("Train").AddComponent<PlayerCart>();
                Cart.Interpolate = false;
                // The cart starts on the middle piece, so a cart left in place can be told from
                // one sent to a course's start.
                Cart.PlaceAt(First[1], 10f);
            }

            Test.Frames(1);
        }

        public TestGame Test { get; }

        public Game Game => Test.Game;

        public List<TrackPiece> First { get; }

        public List<TrackPiece> Second { get; }

        public SpeedControl Control { get; }

        public PlayerCart? Cart { get; }

        public Slider SliderA => Control.Courses[0].SpeedSlider!;

        public Slider SliderB => Control.Courses[1].SpeedSlider!;

        private Slider Slider(string name)
        {
            var slider = Game.CreateObject(name).AddComponent<Slider>();
            slider.MaxValue = 40f;
            return slider;
        }

        // Three straights of 50 laid along +z from a start, with push and brakes to drive a cart.
        private List<TrackPiece> Course(string name, Vector3 start, bool loop)
        {
            var pieces = new List<TrackPiece>();
            for (var i = 0; i < 3; i++)
            {
                var piece = Game.CreateObject($"{name}{i}").AddComponent<TrackPiece>();
                piece.SetStraight(50f);
                // Pieces lie 0, 50 and 100 along z from the start, so each begins where the one
                // before it ends.
                piece.Transform.Position = start + new Vector3(0f, 0f, 50f * i);
                new TrainHandling(1000f, 4000f, 4000f, 40f).Apply(piece);
                if (i > 0)
                {
                    pieces[i - 1].Next = piece;
                }

                pieces.Add(piece);
            }

            if (loop)
            {
                // The ring is closed by its links alone: the pieces still lie in a straight row,
                // the last ending 150 from where the first begins.
                pieces[^1].Next = pieces[0];
            }

            return pieces;
        }
    }

    [Fact]
    public void Keys_slider_and_code_all_move_the_one_throttle_that_the_slider_shows_and_the_track_follows()
    {
        var game = TestGame.Start("MainMenu");
        game.Store.SetInt(Constants.SAVEKEY_TUTORIAL, 1);
        game.OpenLevel(1, 3);
        var keys = game.Get<DrivingKeys>("DrivingKeys");
        var controls = keys.Controls!;
        var slider = game.Get<Slider>("Throttle");
        var cart = game.Game.FindComponent<PlayerCart>()!;

        game.Input.SetKey(Platform.Input.Key.W, true);
        game.Step(1f);
        game.Input.SetKey(Platform.Input.Key.W, false);
        game.Frames(1);
        // A held key raises the target over time, so one second of it is checked as a range of 0.3
        // to 0.5 of TopSpeed.
        Assert.InRange(controls.TargetSpeed, controls.TopSpeed * 0.3f, controls.TopSpeed * 0.5f);
        Assert.Equal(controls.TargetSpeed, slider.Value);

        game.Drag("Throttle", 0.2f);
        Assert.Equal(slider.Value, controls.TargetSpeed);

        controls.SetTarget(5f);
        game.Frames(1);
        Assert.Equal(5f, slider.Value);
        Assert.Equal(5f, cart.CurrentPiece!.Acceleration.TargetSpeed);

        // No frame runs between the call and the check, so SetTarget itself has to cap ten times
        // TopSpeed to TopSpeed.
        controls.SetTarget(controls.TopSpeed * 10f);
        Assert.Equal(controls.TopSpeed, controls.TargetSpeed);
    }

    [Fact]
    public void Of_two_sliders_moved_in_one_frame_the_first_is_applied_and_the_other_goes_back_to_zero()
    {
        var rig = new Rig();

        // SliderB is set before SliderA, yet SliderA wins: place in Courses decides, not the order
        // of the moves.
        rig.SliderB.Value = 25f;
        rig.SliderA.Value = 12f;
        rig.Test.Frames(1);

        Assert.Equal(12f, rig.SliderA.Value);
        Assert.Equal(0f, rig.SliderB.Value);
        Assert.Equal(12f, rig.Control.Courses[0].LastSliderValue);
        Assert.Equal(0f, rig.Control.Courses[1].LastSliderValue);
        Assert.All(rig.First, p => Assert.Equal((12f, 12f), (p.Acceleration.TargetSpeed, p.Brake.TargetSpeed)));
        Assert.All(rig.Second, p => Assert.Equal(0f, p.Acceleration.TargetSpeed));
        Assert.Same(rig.First[1], rig.Cart!.CurrentPiece);

        // The lost move stays lost: nothing changes in the frames after.
        rig.Test.Frames(3);
        Assert.Equal(0f, rig.SliderB.Value);
        Assert.All(rig.Second, p => Assert.Equal(0f, p.Acceleration.TargetSpeed));
    }

    [Fact]
    public void A_slider_of_another_course_moves_the_train_to_that_courses_start_at_rest_and_drives_it_there()
    {
        var rig = new Rig();
        var cart = rig.Cart!;
        rig.SliderA.Value = 20f;
        rig.Test.Step(2f);
        Assert.True(cart.speed > 5f);

        rig.SliderB.Value = 8f;
        rig.Test.Frames(2);

        Assert.Same(rig.Second[0], cart.CurrentPiece);
        Assert.Equal(0f, rig.SliderA.Value);
        // The move and the first push fall within these two frames, so the cart may already have
        // rolled a little; 0.2 allows for that.
        Assert.True(cart.Distance < 0.2f);
        Assert.True(Vector3.Distance(rig.Second[0].StartPosition, cart.Transform.Position) < 0.2f);

        // Five seconds at no more than 8 cover at most 40 of the 50 long piece, so the cart must
        // still be on it.
        rig.Test.Step(5f);
        Assert.Same(rig.Second[0], cart.CurrentPiece);
        Assert.Equal(8f, cart.speed, 3);

        // The other course keeps the target it was given last, though its slider went back to 0.
        Assert.All(rig.First, p => Assert.Equal(20f, p.Acceleration.TargetSpeed));
    }

    [Fact]
    public void A_closed_course_gives_every_piece_the_target_once_and_lists_each_piece_once()
    {
        var rig = new Rig(loopSecond: true);

        Assert.Equal(rig.Second, rig.Control.GetPieces(rig.Second[0]));
        // The list begins at the piece asked about and follows Next round: from piece 1 it gives
        // 1, 2, 0.
        Assert.Equal(new[] { rig.Second[1], rig.Second[2], rig.Second[0] }, rig.Control.GetPieces(rig.Second[1]));
        rig.SliderB.Value = 6f;
        rig.Test.Frames(1);
        Assert.All(rig.Second, p => Assert.Equal(6f, p.Brake.TargetSpeed));

        // A chain that runs back into its own middle still ends, each piece listed once.
        rig.Second[2].Next = rig.Second[1];
        Assert.Equal(rig.Second, rig.Control.GetPieces(rig.Second[0]));
    }

    [Fact]
    public void A_move_made_while_the_tank_is_dry_waits_and_is_applied_when_it_is_filled()
    {
        var rig = new Rig();
        rig.Test.Run.FuelEnded = true;

        rig.SliderA.Value = 15f;
        rig.Test.Frames(3);
        Assert.All(rig.First, p => Assert.Equal(0f, p.Acceleration.TargetSpeed));

        // The slider is not touched again: the 15 set while dry still counts as a move not yet
        // applied, and the first frame with fuel gives it to the pieces.
        rig.Test.Run.FuelEnded = false;
        rig.Test.Frames(1);
        Assert.All(rig.First, p => Assert.Equal(15f, p.Acceleration.TargetSpeed));
    }

    [Fact]
    public void Without_a_cart_the_throttle_reports_it_and_does_nothing()
    {
        var rig = new Rig(withCart: false);

        rig.SliderA.Value = 15f;
        rig.Test.Frames(2);

        Assert.Contains("A cart must be in the scene for this to work.", rig.Test.Log.Lines);
        Assert.All(rig.First, p => Assert.Equal(0f, p.Acceleration.TargetSpeed));
        // The remembered value stays 0, so the move is not marked as applied.
        Assert.Equal(0f, rig.Control.Courses[0].LastSliderValue);
    }
}
