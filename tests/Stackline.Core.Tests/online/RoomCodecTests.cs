/*
 * Pins down the text forms that online play exchanges: moves, duel choices, room codes and the
 * fields of a room. Moves and choices are checked from value to text and back, and then with input
 * that must be refused. The room tests build Fields by hand, read them through RoomView and check
 * what RoomWrites makes for a new or a changed room. Unreadable input gives false, None, null or
 * an empty list, while a bad argument to Encode throws.
 */
using Models;
using Stackline.Core.Tests.Support;
using Stackline.Online;
using Stackline.Platform.Online;

namespace Stackline.Core.Tests.Online;

public class RoomCodecTests
{
    [Theory]
    [InlineData(COLOR.BLUE, 2, 4, "B2_4")]
    [InlineData(COLOR.ORANGE, 0, 8, "O0_8")]
    [InlineData(COLOR.ORANGE, 1, 0, "O1_0")]
    public void A_move_is_written_as_four_characters_and_read_back(COLOR mover, int hand, int cell, string text)
    {
        Assert.Equal(text, MoveString.Encode(mover, hand, cell));
        Assert.True(MoveString.TryDecode(text, out var readHand, out var readCell));
        Assert.Equal((hand, cell), (readHand, readCell));
    }

    /// <summary>
    /// Hand and cell are read from their places, so even X passes; code that needs the mover must
    /// take it from elsewhere.
    /// </summary>
    [Fact]
    public void The_colour_letter_of_a_move_is_not_read()
    {
        Assert.True(MoveString.TryDecode("X1_7", out var hand, out var cell));
        Assert.Equal((1, 7), (hand, cell));
    }

    /// <summary>
    /// Hands end at 2 and cells at 8, so B3_4 and B1_9 fail by one. The length is exact too: B1_45
    /// is refused, not read as B1_4.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("B1_")]
    [InlineData("B3_4")]
    [InlineData("B1_9")]
    [InlineData("B1-4")]
    [InlineData("B1_45")]
    [InlineData("Ba_4")]
    public void A_malformed_move_is_refused_not_played(string? text) =>
        Assert.False(MoveString.TryDecode(text, out _, out _));

    [Theory]
    [InlineData(-1, 0)]
    [InlineData(3, 0)]
    [InlineData(0, 9)]
    public void A_move_outside_the_hand_or_board_cannot_be_written(int hand, int cell) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => MoveString.Encode(COLOR.BLUE, hand, cell));

    /// <summary>
    /// Case counts, and a number or boolean is not converted. None is both a real name and the
    /// answer to unreadable input, so a caller cannot tell the two apart.
    /// </summary>
    [Theory]
    [InlineData("Rock", PlayerChoice.Rock)]
    [InlineData("Scissors", PlayerChoice.Scissors)]
    [InlineData("Paper", PlayerChoice.Paper)]
    [InlineData("None", PlayerChoice.None)]
    [InlineData("rock", PlayerChoice.None)]
    [InlineData(2, PlayerChoice.None)]
    [InlineData(true, PlayerChoice.None)]
    [InlineData(null, PlayerChoice.None)]
    public void A_duel_choice_reads_only_its_exact_name(object? value, PlayerChoice expected) =>
        Assert.Equal(expected, DuelChoiceString.Parse(value));

    [Fact]
    public void Every_duel_choice_name_reads_back_as_itself()
    {
        // Walks the enum itself, so a choice added later is covered too.
        foreach (var choice in Enum.GetValues<PlayerChoice>())
        {
            Assert.Equal(choice, DuelChoiceString.Parse(DuelChoiceString.Name(choice)));
        }
    }

    /// <summary>
    /// Y counts as a consonant. Accented letters are dropped, not turned into C or N, and a short
    /// result is not padded: ABCDE gives just three letters.
    /// </summary>
    [Theory]
    [InlineData("bcd1f", "BCDF")]
    [InlineData("ABCDE", "BCD")]
    [InlineData("  x y-z!", "XYZ")]
    [InlineData("aeiouAEIOU", "")]
    [InlineData("çñßq", "Q")]
    [InlineData("", "")]
    [InlineData(null, "")]
    public void A_typed_code_keeps_only_consonants_in_upper_case(string? typed, string expected) =>
        Assert.Equal(expected, RoomCode.Filter(typed));

    [Fact]
    public void A_drawn_code_is_four_letters_of_the_alphabet_and_uses_every_letter()
    {
        // Next excludes max, so a range one short in Draw would leave a letter out and fail the
        // count below. The 400 codes give 1,600 letters, which makes missing one by chance very
        // unlikely.
        var random = new FuncRandom((min, max) => Random.Shared.Next(min, max));
        var seen = new HashSet<char>();
        for (var i = 0; i < 400; i++)
        {
            var code = RoomCode.Draw(random);
            Assert.Equal(4, code.Length);
            Assert.All(code, c => Assert.Contains(c, RoomCode.Alphabet));
            Assert.True(RoomCode.IsWellFormed(code));
            seen.UnionWith(code);
        }

        Assert.Equal(RoomCode.Alphabet.Length, seen.Count);
    }

    [Fact]
    public void A_room_field_of_the_wrong_kind_reads_as_absent()
    {
        var room = new RoomView(new Fields
        {
            [RoomFields.Players] = "not a list",
            [RoomFields.Actions] = true,
            [RoomFields.HasStarted] = "true",
            [RoomFields.BlueRematch] = "yes",
            [RoomFields.OrangeRematch] = false,
            [RoomFields.BlueChoice] = "Paper",
            [RoomFields.OrangeChoice] = new[] { "Rock" },
        });
        Assert.Empty(room.Players);
        Assert.Empty(room.Actions);
        Assert.False(room.HasStarted);
        // Rematch has three results: text in place of a boolean reads as null, while a stored
        // false stays false.
        Assert.Null(room.Rematch(COLOR.BLUE));
        Assert.False(room.Rematch(COLOR.ORANGE));
        Assert.Equal(PlayerChoice.Paper, room.Choice(COLOR.BLUE));
        Assert.Equal(PlayerChoice.None, room.Choice(COLOR.ORANGE));
    }

    [Fact]
    public void A_whole_room_write_repeats_what_it_read_and_changes_one_field()
    {
        var read = new RoomView(new Fields
        {
            [RoomFields.Creator] = "u1",
            [RoomFields.HasStarted] = false,
            [RoomFields.Players] = new[] { "u1" },
            [RoomFields.Actions] = Array.Empty<string>(),
            [RoomFields.HostIsBlue] = true,
            [RoomFields.DateTime] = DateTimeOffset.UnixEpoch,
            [RoomFields.BlueChoice] = "Rock",
        });
        var write = RoomWrites.WholeRoom(read, RoomFields.Players, new[] { "u1", "u2" });
        Assert.Equal(RoomWrites.WholeRoomFields.Order(), write.Keys.Order());
        Assert.Equal(["u1", "u2"], write[RoomFields.Players].AsTexts!);
        Assert.Equal(FieldValue.Text("u1"), write[RoomFields.Creator]);
        Assert.Equal(FieldValue.Boolean(true), write[RoomFields.HostIsBlue]);
    }

    [Fact]
    public void A_new_room_has_exactly_its_six_fields()
    {
        // The expected names are spelled out instead of taken from RoomFields, so changing the
        // text of a constant fails here. Ordinal order puts capitals first.
        var fields = RoomWrites.Creation("u1", hostIsBlue: false, DateTimeOffset.UnixEpoch);
        Assert.Equal(
            new[] { "DateTime", "Players", "actions", "creator", "hasStarted", "hostIsBlue" },
            fields.Keys.Order(StringComparer.Ordinal));
        Assert.Equal(["u1"], fields[RoomFields.Players].AsTexts!);
        Assert.Empty(fields[RoomFields.Actions].AsTexts!);
    }
}
