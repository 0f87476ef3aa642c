/*
 * Checks JsonUtility in both directions against the record types of this namespace and the private
 * Numbers class. Writing is compared with exact JSON text, since member order, enum form and
 * number form are part of what callers get. Reading goes through FromJson, which makes a new
 * object, or FromJsonOverwrite, which changes one the test already holds. The Floats and BadInput
 * tables feed their theories one row at a time. The tests share no mutable state, because
 * SampleGame builds a new record on every call.
 */
namespace Engine.Tests.Serialization;

public sealed class JsonUtilityTests
{
    /// <summary>
    /// Nearly every value differs from the field's default (0.25 against 1, false against true), so
    /// a member lost in writing or reading shows up. The braces after playerMoves and floors call
    /// Add on the lists made by the field initialisers, so those fields must not start as null. The
    /// second floor stays bare to cover an empty list, and saveName is filled so that its absence
    /// from the output proves something.
    /// </summary>
    private static GameRecord SampleGame() => new()
    {
        difficultyLevel = 2,
        promotionType = PromotionType.Floor,
        promotionsPerFloor = 0.25f,
        addWaterCoolers = false,
        victoryMessage = "You \"won\"\n",
        playerMoves = { "Stapler", "Mug" },
        floors =
        {
            new FloorRecord { waves = { new WaveRecord { enemyType = "Intern", enemyCount = 3, spawnLocationType = SpawnLocationType.Elevator } } },
            new FloorRecord(),
        },
        saveName = "acme",
    };

    /// <summary>
    /// Fixes the whole indented layout: four spaces a level, a space after each colon, one array
    /// element per line, but an empty array kept as [] on one line.
    /// </summary>
    [Fact]
    public void Pretty_output_has_every_member_in_declaration_order_with_enums_as_numbers()
    {
        var json = JsonUtility.ToJson(SampleGame(), prettyPrint: true);

        // In a raw string the backslashes are literal, so \" and \n here are the escapes the
        // writer must produce for the real quote and newline in victoryMessage. The indent of the
        // closing quotes is cut from every line.
        const string expected = """
            {
                "difficultyLevel": 2,
                "promotionType": 1,
                "promotionsPerFloor": 0.25,
                "addWaterCoolers": false,
                "victoryMessage": "You \"won\"\n",
                "playerMoves": [
                    "Stapler",
                    "Mug"
                ],
                "floors": [
                    {
                        "waves": [
                            {
                                "enemyType": "Intern",
                                "enemyCount": 3,
                                "spawnLocationType": 4
                            }
                        ]
                    },
                    {
                        "waves": []
                    }
                ]
            }
            """;
        // A raw string takes its line ends from the source file, which may be checked out with
        // \r\n. The writer emits \n, so the expected text is normalised first.
        Assert.Equal(expected.ReplaceLineEndings("\n"), json);
    }

    /// <summary>
    /// DerivedSettings also holds a constant, a static, a readonly field, an unmarked private
    /// field, a property and a dictionary. Comparing the full text proves that none of them is
    /// written.
    /// </summary>
    [Fact]
    public void Base_class_fields_come_first_and_only_saved_fields_are_written()
    {
        // Guid is a property over the private field _guid, so the key in the output is the field's
        // name, brought in by its SerializeField attribute.
        var settings = new DerivedSettings { Guid = "abc", offset = new Vec3(1, -0.5f, 3) };

        Assert.Equal(
            """{"version":1,"_guid":"abc","offset":{"x":1,"y":-0.5,"z":3},"_speed":2.5}""",
            JsonUtility.ToJson(settings));
    }

    [Fact]
    public void A_record_survives_a_round_trip()
    {
        var back = JsonUtility.FromJson<GameRecord>(JsonUtility.ToJson(SampleGame()));

        // The records define no equality of their own, so they are compared through their JSON.
        // That cannot reveal a member which is never written, hence the separate check of
        // saveName.
        Assert.Equal(JsonUtility.ToJson(SampleGame(), true), JsonUtility.ToJson(back, true));
        Assert.Equal(SpawnLocationType.Elevator, back.floors[0].waves[0].spawnLocationType);
        Assert.Equal("You \"won\"\n", back.victoryMessage);
        // SampleGame set this to "acme". It comes back as the initialiser's empty text because a
        // NonSerialized field is not written.
        Assert.Equal("", back.saveName);
    }

    [Fact]
    public void Missing_members_keep_their_defaults_and_unknown_members_are_ignored()
    {
        // saveName is present in the input but marked NonSerialized, so it is passed over just
        // like the unknown somethingNew with its nested content. The bare {} in floors still makes
        // a FloorRecord, whose waves list comes from its initialiser.
        var game = JsonUtility.FromJson<GameRecord>("""
            { "difficultyLevel": 4, "saveName": "ignored", "somethingNew": { "a": [1, 2] }, "floors": [ { } ] }
            """);

        Assert.Equal(4, game.difficultyLevel);
        Assert.Equal(1f, game.promotionsPerFloor);
        Assert.True(game.addWaterCoolers);
        Assert.Equal("", game.saveName);
        Assert.Empty(game.playerMoves);
        Assert.Empty(Assert.Single(game.floors).waves);

        // A struct member starts from its current value, here all zeros, so naming y alone gives
        // (0, 2, 0). The private _speed and _notSaved keep what their initialisers set.
        var settings = JsonUtility.FromJson<DerivedSettings>("""{"offset":{"y":2}}""");
        Assert.Equal(new Vec3(0, 2, 0), settings.offset);
        Assert.Equal(2.5f, settings.Speed);
        Assert.Equal(6, settings.NotSaved);
    }

    [Fact]
    public void Overwrite_changes_only_the_named_members_of_an_existing_object_and_its_nested_records()
    {
        var settings = new DerivedSettings { version = 9, Guid = "keep", offset = new Vec3(1, 2, 3) };

        // The offset object is merged into the struct already there: only z is named, so (1, 2, 3)
        // becomes (1, 2, 30) and is not reset to (0, 0, 30).
        JsonUtility.FromJsonOverwrite("""{"version":10,"offset":{"z":30},"_speed":4}""", settings);

        Assert.Equal(10, settings.version);
        Assert.Equal("keep", settings.Guid);
        Assert.Equal(new Vec3(1, 2, 30), settings.offset);
        Assert.Equal(4f, settings.Speed);

        var game = SampleGame();
        var firstFloor = game.floors[0];
        // Arrays are replaced, not merged or extended: Stapler and Mug give way to Fax alone.
        // floors is not named, so even the identity of its first element must survive.
        JsonUtility.FromJsonOverwrite("""{"victoryMessage":"new","playerMoves":["Fax"]}""", game);
        Assert.Equal("new", game.victoryMessage);
        Assert.Equal(new[] { "Fax" }, game.playerMoves);
        Assert.Same(firstFloor, game.floors[0]);
        Assert.Equal(2, game.difficultyLevel);
    }

    [Fact]
    public void Enums_read_from_numbers_or_member_names()
    {
        // The writer emits numbers, but the reader also takes a member's name. 5 is WaitingOnFloor
        // because that member follows Elevator = 4.
        var wave = JsonUtility.FromJson<WaveRecord>("""{"spawnLocationType":"RightWindow"}""");
        Assert.Equal(SpawnLocationType.RightWindow, wave.spawnLocationType);
        wave = JsonUtility.FromJson<WaveRecord>("""{"spawnLocationType":5}""");
        Assert.Equal(SpawnLocationType.WaitingOnFloor, wave.spawnLocationType);
    }

    /// <summary>
    /// One field for each number kind that needs its own range or format handling, plus a nullable
    /// and a char. c starts as 'x' so that a char which was not read back cannot pass for the
    /// expected one.
    /// </summary>
    private sealed class Numbers
    {
        public float f;
        public double d;
        public long l;
        public ulong u;
        public byte b;
        public int? maybe;
        public char c = 'x';
    }

    /// <summary>
    /// Edge values for printing and parsing: the smallest subnormals, the largest finite values,
    /// negative zero, and NaN and the infinities, for which JSON has no number form. 16777216 is
    /// 2^24, the end of the range in which float holds every whole number. 9007199254740993 is 2^53
    /// + 1, which double cannot hold, so the literal itself already rounds to ...992.
    /// </summary>
    public static TheoryData<float, double> Floats => new()
    {
        { 0.1f, 0.1 },
        { 1f / 3f, 1.0 / 3.0 },
        { float.Epsilon, double.Epsilon },
        { float.MaxValue, double.MaxValue },
        { -0f, -1e-300 },
        { 16777216f, 9007199254740993.0 },
        { float.NaN, double.PositiveInfinity },
        { float.NegativeInfinity, double.NaN },
    };

    [Theory]
    [MemberData(nameof(Floats))]
    public void Floating_point_values_come_back_bit_for_bit(float f, double d)
    {
        var back = JsonUtility.FromJson<Numbers>(JsonUtility.ToJson(new Numbers { f = f, d = d }));

        // Bits are compared because ordinary equality calls -0 and 0 the same and would miss a
        // lost sign.
        Assert.Equal(BitConverter.SingleToInt32Bits(f), BitConverter.SingleToInt32Bits(back.f));
        Assert.Equal(BitConverter.DoubleToInt64Bits(d), BitConverter.DoubleToInt64Bits(back.d));
    }

    [Fact]
    public void Integer_extremes_nullable_and_char_values_round_trip()
    {
        // long.MinValue and ulong.MaxValue have more digits than a double can hold, so a reader
        // that went through double would change them.
        var n = new Numbers { l = long.MinValue, u = ulong.MaxValue, b = 255, maybe = null, c = 'é' };
        var json = JsonUtility.ToJson(n);
        var back = JsonUtility.FromJson<Numbers>(json);

        Assert.Equal(long.MinValue, back.l);
        Assert.Equal(ulong.MaxValue, back.u);
        Assert.Equal(255, back.b);
        Assert.Null(back.maybe);
        Assert.Equal('é', back.c);
        // A whole number written with a fraction part of zero is accepted for an integer field.
        // 1.5 is refused, as the BadInput table shows.
        Assert.Equal(7, JsonUtility.FromJson<Numbers>("""{"maybe":7.0}""").maybe);
    }

    [Fact]
    public void Missing_texts_and_lists_are_written_empty_so_every_member_is_present()
    {
        // The braces add a null to the floors list. A null text is written as "" and a null list
        // as [], while a null record inside a list stays null.
        var game = new GameRecord { victoryMessage = null!, playerMoves = null!, floors = { null! } };

        Assert.Equal(
            """{"difficultyLevel":0,"promotionType":0,"promotionsPerFloor":1,"addWaterCoolers":true,"victoryMessage":"","playerMoves":[],"floors":[null]}""",
            JsonUtility.ToJson(game));

        // The reader keeps the same promise: null for a list leaves an empty list, so code that
        // uses the record need not test for null.
        var back = JsonUtility.FromJson<GameRecord>("""{"playerMoves":null}""");
        Assert.NotNull(back.playerMoves);
        Assert.Empty(back.playerMoves);
    }

    /// <summary>
    /// Each row pairs an input with the start of its message. The path joins member names with dots
    /// and gives list positions in brackets from zero, so a bad second floor reads floors[1]. Range
    /// errors differ from type errors: 1e40 is a number but exceeds float's maximum of about
    /// 3.4e38, and 3000000000 exceeds Int32's 2147483647. The last two rows fail as JSON, so they
    /// name no field.
    /// </summary>
    public static TheoryData<string, string> BadInput => new()
    {
        { """{"floors":[{"waves":[{"enemyCount":"x"}]}]}""", "field 'floors[0].waves[0].enemyCount': expected a whole number" },
        { """{"floors":[{},{"waves":[{"enemyCount":1.5}]}]}""", "field 'floors[1].waves[0].enemyCount': expected a whole number" },
        { """{"promotionsPerFloor":"lots"}""", "field 'promotionsPerFloor': expected a number" },
        { """{"promotionsPerFloor":1e40}""", "field 'promotionsPerFloor': 1e40 is out of the range of float" },
        { """{"addWaterCoolers":1}""", "field 'addWaterCoolers': expected true or false" },
        { """{"playerMoves":"Stapler"}""", "field 'playerMoves': expected an array" },
        { """{"playerMoves":["Stapler",3]}""", "field 'playerMoves[1]': expected a string" },
        { """{"difficultyLevel":3000000000}""", "field 'difficultyLevel': 3000000000 is out of the range of Int32" },
        { """{"promotionType":"Nope"}""", "field 'promotionType': 'Nope' is not a PromotionType (one of Experience, Floor)" },
        { """{"floors":[{"waves":{}}]}""", "field 'floors[0].waves': expected an array" },
        { """{"floors":[7]}""", "field 'floors[0]': expected an object" },
        { """[1,2]""", "top level: expected an object" },
        { """{"difficultyLevel":""", "not valid JSON" },
        { "", "not valid JSON" },
    };

    [Theory]
    [MemberData(nameof(BadInput))]
    public void Bad_input_fails_with_a_message_that_names_the_field(string json, string expectedStart)
    {
        // Assert.Throws accepts this exact exception type only, so a parser's own exception must
        // be wrapped before it reaches the caller.
        var ex = Assert.Throws<SerializationException>(() => JsonUtility.FromJson<GameRecord>(json));
        Assert.StartsWith(expectedStart, ex.Message);
    }

    [Fact]
    public void A_failed_overwrite_reports_the_field_and_a_struct_member_error_names_its_path()
    {
        // The path has to include the struct's own member, x, and is also offered separately as
        // FieldPath, without the wording of the message.
        var ex = Assert.Throws<SerializationException>(() =>
            JsonUtility.FromJsonOverwrite("""{"offset":{"x":true}}""", new DerivedSettings()));
        Assert.Equal("offset.x", ex.FieldPath);
        Assert.StartsWith("field 'offset.x': expected a number", ex.Message);
    }

    [Fact]
    public void Fields_of_types_that_cannot_be_saved_are_left_out_but_naming_one_in_the_input_is_an_error()
    {
        // lookup is public but a dictionary, so writing skips it silently. Reading is stricter:
        // naming it raises an error, unlike a name that matches no field, which is ignored.
        Assert.DoesNotContain("lookup", JsonUtility.ToJson(new DerivedSettings()));

        var ex = Assert.Throws<SerializationException>(() => JsonUtility.FromJson<DerivedSettings>("""{"lookup":{}}"""));
        Assert.StartsWith("field 'lookup': values of type Dictionary<String, Int32> cannot be loaded", ex.Message);
    }

    [Fact]
    public void Input_accepts_any_whitespace()
    {
        // This is an ordinary string, so the escapes are real carriage returns, tabs and newlines.
        // They stand before the object, around the colon and comma, and after the closing brace.
        var wave = JsonUtility.FromJson<WaveRecord>("\r\n\t{ \"enemyCount\" :\n\n 5 ,\t\"enemyType\":\"Boss\" }  ");
        Assert.Equal(5, wave.enemyCount);
        Assert.Equal("Boss", wave.enemyType);
    }
}
