using Railhaul.Content;
using Railhaul.Driving;
using Railhaul.Platform.Engine;
using Railhaul.Play;
using Railhaul.Scenery;
using Railhaul.Ui;

namespace Railhaul.Scenes;

/// <summary>
/// What every driving scene has, built one way for all of them: the level's run, world, track and train with its
/// cameras, then the driving screen with the throttle, the speed control and the driving keys.
/// </summary>
internal static class DrivingRig
{
    /// <summary>The level as laid out: its file (when it has one), environment, track and the player's train.</summary>
    public sealed record World(LevelDefinition? Level, EnvironmentDefinition? Environment, TrackLayout Layout, GamePlayScene.TrainRig Train)
    {
        /// <summary>The free view of the camera behind the train.</summary>
        public FreeLook? FreeLook { get; init; }

        /// <summary>The land still being built, when it was not kept from an earlier visit: shown near the start once the scene is built.</summary>
        public Scenery.SceneryStream? Scenery { get; init; }
    }

    /// <summary>The driving screen and the controls behind it.</summary>
    public sealed record Cab(DrivingPanels Panels, PlayUI Screen, TrainControls Controls, SpeedControl Speed, DrivingKeys Keys);

    /// <summary>The run, then the world of level <paramref name="level"/> of <paramref name="environment"/> with the train on its spawn.</summary>
    public static World BuildWorld(Game game, ContentLibrary content, int environment, int level)
    {
        // The run comes first: everything built after it reads and writes it.
        game.CreateObject("LevelRun").AddComponent<LevelRun>();
        var setting = content.EnvironmentFor(environment);
        var definition = content.Level(environment, level);
        var track = definition?.Track ?? CourseGenerator.For(environment, level, 60f);
        var layout = TrackLayout.Lay(game, track, game.CreateObject("Track").Transform);
        // Keyed by the content folder as well, so a level of another folder with the same file name is never shown.
        var scenery = LevelWorld.Build(game, setting, layout, definition is null ? $"generated/{environment}/{level}" : Path.Combine(content.Root, definition.File));
        var train = GamePlayScene.Train(game, content, layout, environment);
        CrossingGates.Add(game, layout, train.Cart, MathF.Max(-train.Body.Min.Z, train.Body.Max.Z), TrainModels.WagonLength / 2f);
        if (setting?.Key == "snow")
        {
            game.CreateObject("Snowfall").AddComponent<Snowfall>();
        }
        var free = DrivingCameras.Build(game, setting, train);
        return new World(definition, setting, layout, train) { FreeLook = free, Scenery = scenery };
    }

    /// <summary>The driving screen on <paramref name="canvas"/>, and the throttle that its slider, the keys and the stops share.</summary>
    public static Cab BuildCab(UiKit ui, Platform.Engine.Transform canvas, World world)
    {
        var game = ui.Game;
        var topSpeed = world.Train.Handling.TopSpeed;
        var panels = new DrivingPanels(ui, canvas);
        panels.Build(topSpeed);
        var screen = game.CreateObject("PlayUI").AddComponent<PlayUI>();
        screen.Speedtext = panels.SpeedText;
        screen.Speedtext2 = panels.OverSpeedWarning;
        panels.Camera(screen.changecamera);
        DrivingCameras.Hint(ui, canvas, world.FreeLook);

        var controls = new TrainControls(topSpeed);
        var speed = game.CreateObject("SpeedControl").AddComponent<SpeedControl>();
        speed.Courses.Add(new SpeedControl.Course { SpeedSlider = panels.Throttle, Track = world.Layout.Pieces[0] });
        speed.Controls = controls;
        var keys = game.CreateObject("DrivingKeys").AddComponent<DrivingKeys>();
        keys.Throttle = panels.Throttle;
        keys.Controls = controls;
        keys.Playui = screen;
        return new Cab(panels, screen, controls, speed, keys);
    }
}
