/*
 * Holds RecordJsonWriter to the output of the older route, in which Serialize builds dictionaries
 * and Json.ToJson turns them into text. Shelf implements both routes, so a test fills one, runs it
 * through each and compares the decoded UTF-8 with the string. Unbalanced breaks the nesting on
 * purpose to show that Write refuses it.
 */
using System;
using System.Collections.Generic;
using System.Text;
using Korvel.Framework;
using Xunit;

namespace Framework.Core.Tests;

public class RecordJsonWriterTests
{
    // Every ASCII character, then what the escaping rules treat apart: accents, other scripts, a pair of surrogates,
    // a lone one, separators and a non-character.
    public static TheoryData<string> Texts()
    {
        var texts = new TheoryData<string>();
        // Covers control characters, the quote and the backslash. The letters on both sides show
        // whether plain text around an escaped character is kept.
        for (int c = 0; c < 0x80; c++)
        {
            texts.Add("a" + (char)c + "b");
        }

        foreach (string text in new[] { "", "Zoë", "漢字", "🎰", "\uD800", "x\uDC00", "\u2028\u2029", "\uFFFF", "\u00A0", "<b>&amp;</b> 'q' `t` +" })
        {
            texts.Add(text);
        }

        return texts;
    }

    [Theory]
    [MemberData(nameof(Texts))]
    public void TextsAsNamesAndValuesReadAsTheDictionaryFormWritesThem(string text)
    {
        // The text is used as a value and as a map key, because names and values both need
        // escaping.
        var record = new Shelf { label = text, counts = { [text] = 1, ["plain"] = 2 } };

        Assert.Equal(Json.ToJson(record.Serialize(), false), Encoding.UTF8.GetString(new RecordJsonWriter().Write(record)));
    }

    [Fact]
    public void NumbersNestingAndRecordsWithoutTheirOwnTextReadAsTheDictionaryFormWritesThem()
    {
        // The numbers sit where the digit count or sign changes. int.MinValue and long.MinValue
        // have no positive counterpart in their own type, so negating them before writing digits
        // would fail.
        var record = new Shelf
        {
            label = null,
            numbers = new List<int> { 0, 9, 10, 99, 100, -1, -10, int.MinValue, int.MaxValue },
            total = long.MinValue,
            flags = { [""] = true, ["off"] = false },
            gem = new Gem { name = "ruby", inner = new Gem() },
            shelves = { new Shelf(), null!, new Shelf { total = long.MaxValue, numbers = null } },
        };

        Assert.Equal(Json.ToJson(record.Serialize(), false), Encoding.UTF8.GetString(new RecordJsonWriter().Write(record)));
    }

    [Fact]
    public void AReusedWriterKeepsNothingOfAnEarlierLongerRecord()
    {
        var writer = new RecordJsonWriter();
        // The long label and 3000 zeros force far more output than the small shelf needs; anything
        // left over would show up in the second text.
        var big = new Shelf { label = new string('x', 10_000), numbers = new List<int>(new int[3000]) };
        var small = new Shelf();

        writer.Write(big);

        Assert.Equal(Json.ToJson(small.Serialize(), false), Encoding.UTF8.GetString(writer.Write(small)));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(-1)]
    public void ARecordThatLeavesItsNestingWrongIsRefused(int unbalanced)
    {
        Assert.Throws<InvalidOperationException>(() => new RecordJsonWriter().Write(new Unbalanced(unbalanced)));
    }

    // A record with every kind of value the helpers write: texts, numbers, maps, lists, nested records of both kinds.
    private sealed class Shelf : IJsonWritableData
    {
        public string? label = "shelf";
        public long total = 7;
        public List<int>? numbers = new() { 3 };
        public Dictionary<string, int> counts = new();
        public Dictionary<string, bool> flags = new();
        public Gem? gem;
        public List<Shelf> shelves = new();

        /// <summary>
        /// Keys must stand in the same order as the calls in WriteJson, because the tests compare
        /// whole strings. A field added here has to be added there too.
        /// </summary>
        public object? Serialize() => new Dictionary<string, object?>
        {
            ["label"] = label,
            ["total"] = total,
            ["numbers"] = numbers,
            ["counts"] = counts,
            ["flags"] = flags,
            ["gem"] = gem?.Serialize(),
            ["shelves"] = shelves.ConvertAll(shelf => shelf?.Serialize()),
        };

        public void WriteJson(RecordJsonWriter writer)
        {
            writer.WriteStartObject();
            writer.WriteString("label", label);
            writer.WriteNumber("total", total);
            writer.WritePropertyName("numbers");
            writer.WriteNumbers(numbers);
            writer.WritePropertyName("counts");
            writer.WriteMap(counts);
            writer.WritePropertyName("flags");
            writer.WriteMap(flags);
            writer.WritePropertyName("gem");
            // A null gem is passed on as it is, and the result must equal the null that Serialize
            // stores under the same key.
            writer.WriteRecord(gem);
            writer.WritePropertyName("shelves");
            writer.WriteRecords(shelves);
            writer.WriteEndObject();
        }

        public void Deserialize(object? data) => throw new NotSupportedException();
    }

    // Opens one object more than it closes (1), or closes one more than it opens (-1).
    private sealed class Unbalanced(int unbalanced) : IJsonWritableData
    {
        public object? Serialize() => null;

        public void WriteJson(RecordJsonWriter writer)
        {
            writer.WriteStartObject();
            if (unbalanced < 0)
            {
                // Closes the only open object, so the WriteEndObject at the end of the method has
                // nothing left to close.
                writer.WriteEndObject();
            }
            else
            {
                // The array is opened and closed correctly, which leaves just the outer object
                // open when the method returns.
                writer.WriteStartArray();
                writer.WriteEndArray();
                return;
            }

            writer.WriteEndObject();
        }

        public void Deserialize(object? data) => throw new NotSupportedException();
    }
}
