/*
 * Checks how a content folder of environments, trains and levels is read into a library, and how
 * faults in it are reported. Most tests take a fresh ContentFixture, damage one file by a text
 * edit, raw bytes or deletion, load it, and then look at both the problems and what is left in the
 * library. The second half matters as much as the first: a fault has to take out what depends on
 * it and leave the rest. The fixture's sound folder has one environment, Desert, two trains and
 * ten levels, and the expected values here rest on that text. The last tests parse reward texts
 * directly, without a folder.
 */
using Railhaul.Content;
using Railhaul.Platform.Rendering;

namespace Railhaul.Tests.Content;

/// <summary>
/// Problems are looked up by file, JSON path and a piece of the message, so changing a path or the
/// wording in the loader shows up here.
/// </summary>
public class ContentLoaderTests
{
    /// <summary>
    /// The level most edits are made to. Its conditions ask for train 2 and its reward is 300
    /// coins, which several tests below rely on.
    /// </summary>
    private const string Level3 = "levels/desert-03.json";

    /// <summary>
    /// The baseline for the edits below: were the untouched folder to give a problem, a refusal
    /// elsewhere would prove little.
    /// </summary>
    [Fact]
    public void A_sound_folder_loads_without_problems_and_keeps_every_value()
    {
        using var fixture = new ContentFixture();

        var content = fixture.Load();

        Assert.Empty(content.Problems);
        var desert = Assert.Single(content.Environments);
        Assert.Equal((1, "desert", "Desert"), (desert.Number, desert.Key, desert.Name));
        Assert.Equal(Color.FromHex("#d8b27a"), desert.Ground);
        Assert.Equal(Color.FromHex("#f2dcaa"), desert.Sky.Horizon);
        Assert.Equal((90f, 300f), (desert.Fog.Near, desert.Fog.Far));
        Assert.Equal(new[] { new SceneryHint(SceneryKind.Rock, 0.5f), new SceneryHint(SceneryKind.Cactus, 0.25f) }, desert.Scenery.AsEnumerable());

        Assert.Equal(new UpgradeRule(0.1f, 5), content.Upgrade);
        var mesa = content.Train("Item (2)");
        Assert.NotNull(mesa);
        // Looking a train up by its item text and by its number must give the same object, not two
        // equal ones.
        Assert.Same(mesa, content.Train(2));
        Assert.Equal(("Red Mesa", 3000), (mesa.Name, mesa.Price));
        Assert.Equal(new TrainStatistics(0.4f, 0.35f, 0.45f, 0.5f), mesa.Statistics);
        Assert.Equal(Color.FromHex("#8a6a48"), mesa.Colours.Wagon);

        Assert.Equal(Enumerable.Range(1, 10), content.LevelsOf(1).Select(l => l.Level));
        var level = content.Level(1, 3);
        Assert.NotNull(level);
        Assert.Equal((Level3, "desert", 1, 80f), (level.File, level.Environment, level.EnvironmentNumber, level.Time));
        // A reward keeps both the text as written and the amount parsed from it.
        Assert.Equal(("300", 300, "3", 3), (level.Reward.Coins, level.Reward.CoinAmount, level.Reward.Diamonds, level.Reward.DiamondAmount));
        Assert.Equal(new LevelConditions(2, 0.4f, 0.3f, 0.5f, 0.6f), level.Conditions);
    }

    /// <summary>
    /// Each row replaces one literal piece of text in level 3. The format's own name for the field
    /// is "contorl", so spelling it "control" causes two problems, one unknown field and one
    /// missing field, and each has its row. The last row swaps two lines, since the format has to
    /// come before the other fields. An amount such as 99999999999 does not fit in an int, yet is
    /// still reported as too many coins and not as bad digits.
    /// </summary>
    [Theory]
    [InlineData("\"time\": 80,", "\"time\": 80, \"bonus\": 3,", "$.bonus", "unknown field")]
    [InlineData("\"diamonds\": \"3\"", "\"diamonds\": \"3\", \"gems\": \"1\"", "$.reward.gems", "unknown field")]
    [InlineData("\"contorl\": 0.3", "\"control\": 0.3", "$.conditions.control", "unknown field")]
    [InlineData("\"contorl\": 0.3", "\"control\": 0.3", "$.conditions.contorl", "missing")]
    [InlineData("\"time\": 80", "\"time\": \"80\"", "$.time", "expected a number, found the text \"80\"")]
    [InlineData("\"reward\": { \"coins\": \"300\", \"diamonds\": \"3\" },", "", "$.reward", "missing")]
    [InlineData("\"reward\": { \"coins\": \"300\", \"diamonds\": \"3\" }", "\"reward\": [\"300\", \"3\"]", "$.reward", "expected an object, found a list")]
    [InlineData("\"coins\": \"300\"", "\"coins\": \"12a\"", "$.reward.coins", "\"12a\" is not a whole number of coins")]
    [InlineData("\"coins\": \"300\"", "\"coins\": \"-300\"", "$.reward.coins", "decimal digits")]
    [InlineData("\"coins\": \"300\"", "\"coins\": \" 300\"", "$.reward.coins", "decimal digits")]
    [InlineData("\"coins\": \"300\"", "\"coins\": \"3,000\"", "$.reward.coins", "decimal digits")]
    [InlineData("\"coins\": \"300\"", "\"coins\": 300", "$.reward.coins", "in quotes")]
    [InlineData("\"coins\": \"300\"", "\"coins\": \"99999999999\"", "$.reward.coins", "more coins than a level may pay (at most 1000000)")]
    [InlineData("\"diamonds\": \"3\"", "\"diamonds\": \"\"", "$.reward.diamonds", "must not be empty")]
    [InlineData("\"trainNumber\": 2", "\"trainNumber\": 9", "$.conditions.trainNumber", "no train 9 in trains.json; it has trains 1 to 2")]
    [InlineData("\"trainNumber\": 2", "\"trainNumber\": 1.5", "$.conditions.trainNumber", "expected a whole number, found 1.5")]
    [InlineData("\"trainNumber\": 2", "\"trainNumber\": 0", "$.conditions.trainNumber", "must be 1 or more")]
    [InlineData("\"time\": 80", "\"time\": 0", "$.time", "must be more than 0")]
    [InlineData("\"time\": 80", "\"time\": -5", "$.time", "must be more than 0")]
    [InlineData("\"time\": 80", "\"time\": 1e400", "$.time", "too large")]
    [InlineData("\"speed\": 0.6", "\"speed\": 1e39", "$.conditions.speed", "1e39 is too large a number")]
    [InlineData("\"power\": 0.4", "\"power\": 1.2", "$.conditions.power", "must be between 0 and 1, found 1.2")]
    [InlineData("\"speed\": 0.6", "\"speed\": null", "$.conditions.speed", "expected a number, found null")]
    [InlineData("\"level\": 3", "\"level\": 11", "$.level", "must be between 1 and 10")]
    [InlineData("\"environment\": \"desert\"", "\"environment\": \"moon\"", "$.environment", "no environment \"moon\" in environments.json; the keys are desert")]
    [InlineData("\"time\": 80", "\"time\": 80, \"time\": 90", "$.time", "given twice")]
    [InlineData("\"format\": 1", "\"format\": 2", "$.format", "reads format 1, not format 2")]
    [InlineData("\"format\": 1", "\"format\": \"1\"", "$.format", "expected a whole number")]
    [InlineData("\"format\": 1,\n  \"environment\": \"desert\",", "\"environment\": \"desert\",\n  \"format\": 1,", "$.format", "first field")]
    public void A_bad_level_file_is_refused_with_its_file_and_field_named(string old, string replacement, string path, string message)
    {
        using var fixture = new ContentFixture();
        fixture.Edit(Level3, old, replacement);

        var content = fixture.Load();

        AssertProblem(content, Level3, path, message);
        Assert.Null(content.Level(1, 3));
        // The other nine levels must survive the fault in this one.
        Assert.Equal([1, 2, 4, 5, 6, 7, 8, 9, 10], content.LevelsOf(1).Select(l => l.Level));
        // The gap is reported a second time on the environment, so one bad level gives problems in
        // two files.
        AssertProblem(content, "environments.json", "$.environments[0]", "Desert has no usable level 3");
    }

    /// <summary>
    /// The edits hit the second train, index 1 in the paths. Its item text is tied to its position:
    /// the second entry must be "Item (2)", so "Item (7)" is refused although it has the right
    /// form.
    /// </summary>
    [Theory]
    [InlineData("\"price\": 3000", "\"price\": 3000, \"discount\": 10", "$.trains[1].discount", "unknown field")]
    [InlineData("\"speed\": 0.5", "\"speed\": -0.1", "$.trains[1].statistics.speed", "must be between 0 and 1, found -0.1")]
    [InlineData("\"item\": \"Item (2)\"", "\"item\": \"Item (7)\"", "$.trains[1].item", "must be \"Item (2)\"")]
    [InlineData("\"price\": 3000", "\"price\": -1", "$.trains[1].price", "must be between 0 and 100000000, found -1")]
    [InlineData("\"body\": \"#b8352b\"", "\"body\": \"red\"", "$.trains[1].colours.body", "\"#rrggbb\"")]
    [InlineData("\"wagon\": \"#8a6a48\"", "\"wagon\": \"#8a6a4\"", "$.trains[1].colours.wagon", "six hex digits")]
    [InlineData("\"name\": \"Red Mesa\",", "", "$.trains[1].name", "missing")]
    public void A_bad_train_is_refused_and_the_others_are_kept(string old, string replacement, string path, string message)
    {
        using var fixture = new ContentFixture();
        fixture.Edit("trains.json", old, replacement);

        var content = fixture.Load();

        AssertProblem(content, "trains.json", path, message);
        Assert.Null(content.Train(2));
        Assert.NotNull(content.Train(1));
        // The odd levels ask for train 2, so they go with it; the even ones stay.
        Assert.Equal([2, 4, 6, 8, 10], content.LevelsOf(1).Select(l => l.Level));
    }

    /// <summary>
    /// These rules concern the file as a whole or its first train, which must cost nothing. In the
    /// last row the old trains are moved under "old", which leaves an empty list behind and keeps
    /// the JSON well-formed.
    /// </summary>
    [Theory]
    [InlineData("\"price\": 0", "\"price\": 100", "$.trains[0].price", "must be 0")]
    [InlineData("\"diamonds\": 5", "\"diamonds\": 0", "$.upgrade.diamonds", "must be between 1 and 100000000, found 0")]
    [InlineData("\"step\": 0.1", "\"step\": 0", "$.upgrade.step", "must be more than 0")]
    [InlineData("\"upgrade\": { \"step\": 0.1, \"diamonds\": 5 },", "", "$.upgrade", "missing")]
    [InlineData("\"trains\": [", "\"trains\": [], \"old\": [", "$.trains", "at least one train")]
    public void Train_file_rules_name_the_field(string old, string replacement, string path, string message)
    {
        using var fixture = new ContentFixture();
        fixture.Edit("trains.json", old, replacement);

        var content = fixture.Load();

        AssertProblem(content, "trains.json", path, message);
    }

    /// <summary>
    /// Unlike a bad train or level, which is simply absent, a refused upgrade rule is replaced by
    /// the standard one, so the library still has a rule to offer.
    /// </summary>
    [Fact]
    public void A_refused_upgrade_rule_falls_back_to_the_garage_rule()
    {
        using var fixture = new ContentFixture();
        fixture.Edit("trains.json", "\"step\": 0.1", "\"step\": 2");

        var content = fixture.Load();

        AssertProblem(content, "trains.json", "$.upgrade.step", "must be more than 0 and at most 1, found 2");
        Assert.Equal(UpgradeRule.Standard, content.Upgrade);
    }

    /// <summary>
    /// A fog whose far distance is 50 with near at 90 is refused on far, the field compared against
    /// the other. The key is case-sensitive, so "Desert" fails where "desert" passes.
    /// </summary>
    [Theory]
    [InlineData("\"ground\": \"#d8b27a\"", "\"ground\": \"#d8b27\"", "$.environments[0].ground", "six hex digits, found \"#d8b27\"")]
    [InlineData("\"top\": \"#5a9fd8\"", "\"top\": 5", "$.environments[0].sky.top", "expected a colour")]
    [InlineData("\"far\": 300", "\"far\": 50", "$.environments[0].fog.far", "must be more than near (90)")]
    [InlineData("\"key\": \"desert\"", "\"key\": \"Desert\"", "$.environments[0].key", "lower-case letters")]
    [InlineData("\"sun\": \"#fff0cc\",", "\"sun\": \"#fff0cc\", \"rain\": true,", "$.environments[0].rain", "unknown field")]
    public void A_bad_environment_is_refused_with_its_field_named(string old, string replacement, string path, string message)
    {
        using var fixture = new ContentFixture();
        fixture.Edit("environments.json", old, replacement);

        var content = fixture.Load();

        AssertProblem(content, "environments.json", path, message);
        // The one environment is gone, and since all ten levels name it, none of them can be kept
        // either.
        Assert.Empty(content.Environments);
        Assert.Empty(content.Levels);
    }

    /// <summary>
    /// Scenery is the mildest fault: just the hint is dropped. The edits hit the second hint, so a
    /// repeated "rock" costs the later entry and the first keeps its density of 0.5.
    /// </summary>
    [Theory]
    [InlineData("\"kind\": \"cactus\"", "\"kind\": \"cactis\"", "$.environments[0].scenery[1].kind", "unknown kind of scenery \"cactis\"; the kinds are rock, dune, cactus")]
    [InlineData("\"kind\": \"cactus\"", "\"kind\": \"Cactus\"", "$.environments[0].scenery[1].kind", "unknown kind of scenery")]
    [InlineData("\"kind\": \"cactus\"", "\"kind\": \"rock\"", "$.environments[0].scenery[1].kind", "listed twice")]
    [InlineData("\"density\": 0.25", "\"density\": 0", "$.environments[0].scenery[1].density", "more than 0")]
    [InlineData("\"density\": 0.25", "\"density\": 0.25, \"height\": 2", "$.environments[0].scenery[1].height", "unknown field")]
    public void A_bad_scenery_hint_is_left_out_and_its_environment_stays(string old, string replacement, string path, string message)
    {
        using var fixture = new ContentFixture();
        fixture.Edit("environments.json", old, replacement);

        var content = fixture.Load();

        AssertProblem(content, "environments.json", path, message);
        var desert = Assert.Single(content.Environments);
        Assert.Equal(new[] { new SceneryHint(SceneryKind.Rock, 0.5f) }, desert.Scenery.AsEnumerable());
        // No level is lost over a bad hint.
        Assert.Equal(10, content.LevelsOf(1).Length);
    }

    /// <summary>
    /// The added file sorts after desert-03.json and differs in its time, 95 against 80, so the
    /// time found afterwards tells which of the two was kept.
    /// </summary>
    [Fact]
    public void A_level_defined_twice_is_refused_in_the_later_file_which_names_the_first()
    {
        using var fixture = new ContentFixture();
        fixture.Write("levels/desert-03b.json", ContentFixture.Level(3).Replace("\"time\": 80", "\"time\": 95", StringComparison.Ordinal));

        var content = fixture.Load();

        // A single problem also shows that the environment does not complain of a missing level,
        // because level 3 is still there.
        var problem = Assert.Single(content.Problems);
        Assert.Equal(new ContentProblem("levels/desert-03b.json", "$.level", "Desert level 3 is already defined by levels/desert-03.json"), problem);
        Assert.Equal(80f, content.Level(1, 3)!.Time);
    }

    /// <summary>
    /// Half a file breaks off at a place that depends on the fixture's text, so the path is checked
    /// by its root and the position by its form, not by fixed numbers.
    /// </summary>
    [Fact]
    public void Truncated_json_is_reported_with_its_position()
    {
        using var fixture = new ContentFixture();
        var text = fixture.Read(Level3);
        fixture.Write(Level3, text[..(text.Length / 2)]);

        var content = fixture.Load();

        // Filtered by file, because the environment also reports the level it now lacks.
        var problem = Assert.Single(content.Problems, p => p.File == Level3);
        Assert.StartsWith("$", problem.Path);
        Assert.Matches(@"^not valid JSON: .+ \(line \d+, column \d+\)$", problem.Message);
        Assert.Null(content.Level(1, 3));
    }

    /// <summary>
    /// For each position there is one copy cut off before it and nine with that byte replaced, by
    /// characters that matter to JSON or numbers and by 0xff, which never occurs in UTF-8. An
    /// exception from Load fails the test by itself.
    /// </summary>
    [Fact]
    public void Every_cut_and_every_damaged_byte_of_a_level_is_either_loaded_or_reported_never_thrown()
    {
        using var fixture = new ContentFixture();
        var sound = System.Text.Encoding.UTF8.GetBytes(ContentFixture.Level(3));
        var damaged = new List<byte[]>();
        for (var i = 0; i < sound.Length; i++)
        {
            damaged.Add(sound[..i]);
            foreach (var b in "\"}]x9.-\\"u8.ToArray().Append((byte)0xff))
            {
                var copy = (byte[])sound.Clone();
                copy[i] = b;
                damaged.Add(copy);
            }
        }

        // The same fixture is reused: each round overwrites level 3 and loads the whole folder
        // again.
        foreach (var bytes in damaged)
        {
            fixture.WriteBytes(Level3, bytes);

            var content = fixture.Load();

            var reported = content.Problems.Any(p => p.File == Level3);
            var loaded = content.Levels.Any(l => l.File == Level3);
            // Exactly one of the two must hold. Damage can leave a sound file: a time of 80 turned
            // into 90 loads. If the level number 3 becomes 9, this file loads and the clash is
            // reported on the later one, which is why both checks look at this file alone.
            Assert.True(reported != loaded, $"loaded {loaded}, reported {reported} for:\n{System.Text.Encoding.UTF8.GetString(bytes)}");
        }
    }

    /// <summary>
    /// The rows fail at different stages: the encoding, the kind of the top value, the first
    /// required field, and an empty file, which has no JSON value to read.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 0x7b, 0x22, 0xff, 0x22, 0x7d }, "$", "not UTF-8")]
    [InlineData(new byte[] { 0x5b, 0x31, 0x5d }, "$", "expected an object, found a list")]
    [InlineData(new byte[] { 0x7b, 0x7d }, "$.format", "missing")]
    [InlineData(new byte[0], "$", "not valid JSON")]
    public void A_file_that_is_not_a_content_object_is_refused(byte[] bytes, string path, string message)
    {
        using var fixture = new ContentFixture();
        fixture.WriteBytes(Level3, bytes);

        var content = fixture.Load();

        AssertProblem(content, Level3, path, message);
    }

    [Fact]
    public void A_byte_order_mark_and_comments_are_accepted()
    {
        using var fixture = new ContentFixture();
        // The comment runs to the end of its line, so this relies on the time being the last field
        // on its line; otherwise the fields after it would be lost.
        var text = ContentFixture.Level(3).Replace("\"time\": 80,", "\"time\": 80, // tight on purpose", StringComparison.Ordinal);
        // Written as bytes so that the mark stands at the very start of the file, exactly as
        // given.
        fixture.WriteBytes(Level3, [0xef, 0xbb, 0xbf, .. System.Text.Encoding.UTF8.GetBytes(text)]);

        var content = fixture.Load();

        Assert.Empty(content.Problems);
        Assert.Equal(80f, content.Level(1, 3)!.Time);
    }

    /// <summary>
    /// The cause is reported once, on the missing file. Without trains.json or environments.json no
    /// level can be checked properly, and a problem for each of the ten would bury the real one.
    /// </summary>
    [Theory]
    [InlineData("trains.json", "trains.json", "the file is missing")]
    [InlineData("environments.json", "environments.json", "the file is missing")]
    [InlineData("levels", "levels", "the levels folder is missing")]
    public void A_missing_file_is_reported_and_its_dependants_are_left_out_quietly(string delete, string file, string message)
    {
        using var fixture = new ContentFixture();
        fixture.Delete(delete);

        var content = fixture.Load();

        Assert.Contains(new ContentProblem(file, "$", message), content.Problems);
        // The slash matters: in the last row the problem's file is "levels" itself, which this
        // check must let through.
        Assert.DoesNotContain(content.Problems, p => p.File.StartsWith("levels/", StringComparison.Ordinal));
    }

    /// <summary>
    /// LevelProblem answers for a place, environment and level number, even where no problem in the
    /// list names that level's file: a deleted file, or one that now claims another number. The
    /// coins of level 4 show who holds that place: 400 is its own file, 300 is the file of level 3.
    /// </summary>
    [Theory]
    [InlineData("edit", "$.time", "must be more than 0", 400)]
    [InlineData("delete", "$", "the file is missing", 400)]
    [InlineData("renumber", "$", "this file does not define Desert level 3", 300)]
    public void A_level_that_did_not_load_is_told_by_its_place_and_the_others_keep_theirs(string fault, string path, string message, int level4Coins)
    {
        using var fixture = new ContentFixture();
        switch (fault)
        {
            case "edit":
                fixture.Edit(Level3, "\"time\": 80", "\"time\": -80");
                break;
            case "delete":
                fixture.Delete(Level3);
                break;
            default:
                fixture.Edit(Level3, "\"level\": 3", "\"level\": 4");
                break;
        }

        var content = fixture.Load();

        var problem = content.LevelProblem(1, 3);
        Assert.NotNull(problem);
        Assert.Equal(Level3, problem.File);
        Assert.Equal(path, problem.Path);
        Assert.Contains(message, problem.Message, StringComparison.Ordinal);
        // One bad level does not make the content as a whole unusable.
        Assert.Null(content.Unusable);
        // Level 4 did load, whichever file supplied it, so there is nothing to tell about it.
        Assert.Null(content.LevelProblem(1, 4));
        // There is no environment 2 in this folder, and asking about it gives null too.
        Assert.Null(content.LevelProblem(2, 3));
        // A file claiming another level's place takes it (here desert-03.json, read first, claims level 4).
        Assert.Equal(level4Coins, content.Level(1, 4)!.Reward.CoinAmount);
    }

    /// <summary>
    /// Two gaps in one environment are gathered into a single problem that lists the numbers in
    /// order, and the deleted files get no problem of their own.
    /// </summary>
    [Fact]
    public void A_missing_level_is_named_on_its_environment()
    {
        using var fixture = new ContentFixture();
        fixture.Delete(ContentFixture.LevelFile(7));
        fixture.Delete(ContentFixture.LevelFile(10));

        var content = fixture.Load();

        var problem = Assert.Single(content.Problems);
        Assert.Equal(new ContentProblem("environments.json", "$.environments[0]", "Desert has no usable level 7, 10 in levels/"), problem);
    }

    [Fact]
    public void A_missing_content_folder_gives_an_empty_library_and_one_problem()
    {
        // The folder is never created; the random part of the name keeps it from meeting an
        // existing one.
        var root = Path.Combine(Path.GetTempPath(), "railhaul-no-content-" + Guid.NewGuid().ToString("N"));

        var content = ContentLibrary.Load(root);

        Assert.Equal("$", Assert.Single(content.Problems).Path);
        Assert.Empty(content.Levels);
        Assert.Empty(content.Trains);
        // Lookups in an empty library give null or an empty list and do not throw, so callers can
        // ask before checking for problems.
        Assert.Null(content.Level(1, 1));
        Assert.Empty(content.LevelsOf(1));
    }

    /// <summary>
    /// Leading zeros are allowed and have no octal meaning: "0012" is 12. The parser's own ceiling
    /// is that of an int; the limit of 1000000 coins is applied when a level is loaded, not here.
    /// </summary>
    [Theory]
    [InlineData("0", 0)]
    [InlineData("300", 300)]
    [InlineData("0012", 12)]
    [InlineData("2147483647", int.MaxValue)]
    public void Reward_texts_in_decimal_digits_are_paid_as_written(string text, int amount)
    {
        Assert.True(LevelReward.TryParseAmount(text, out var parsed));
        Assert.Equal(amount, parsed);
        Assert.Equal(amount, new LevelReward(text, "1").CoinAmount);
    }

    /// <summary>
    /// Signs, spaces and letters are refused, and so are digits of other scripts, which
    /// char.IsDigit would accept. 2147483648 is one more than an int can hold and must fail, not
    /// wrap to a negative amount.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("12a")]
    [InlineData("+5")]
    [InlineData("-5")]
    [InlineData("5 ")]
    [InlineData("١٢")]
    [InlineData("2147483648")]
    public void Reward_texts_that_are_not_plain_decimal_numbers_cannot_make_a_reward(string text)
    {
        Assert.False(LevelReward.TryParseAmount(text, out _));
        // The coins are good and the bad text is given as the diamonds, so the constructor has to
        // check its second argument too, and it throws where TryParseAmount returns false.
        Assert.Throws<ArgumentException>(() => new LevelReward("100", text));
    }

    /// <summary>
    /// Passes if at least one problem matches, since a fault may cause others further on. It says
    /// nothing of what was kept, so tests check that themselves. On failure it lists the problems
    /// that were found.
    /// </summary>
    private static void AssertProblem(ContentLibrary content, string file, string path, string message)
    {
        Assert.True(
            content.Problems.Any(p => p.File == file && p.Path == path && p.Message.Contains(message, StringComparison.Ordinal)),
            $"expected a problem in {file} at {path} saying \"{message}\"; found:\n{string.Join("\n", content.Problems)}");
    }
}
