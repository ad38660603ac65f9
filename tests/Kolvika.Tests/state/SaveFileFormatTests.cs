/*
 * Holds the save file's writer and reader to the binary format by setting them against other
 * implementations of it. Records built by Records.Make go from our writer to BinaryFormatter, from
 * BinaryFormatter to our reader, and from our writer to our reader, and must come back equal.
 * System.Formats.Nrbf then decodes our bytes without building the stored types, which shows the
 * names, member order and array layout that an equal record would not reveal.
 */
using System.Formats.Nrbf;

namespace Kolvika.Tests;

public sealed class SaveFileFormatTests
{
    /// <summary>
    /// The rows run from an empty record, where the lists hold nothing, to 20 tests of 300 answers,
    /// 6,000 in all.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(3, 40)]
    [InlineData(20, 300)]
    public void WhatWeWriteBinaryFormatterReadsIntoAnEqualRecord(int xTests, int xAnswers)
    {
        var record = Records.Make(xTests, xAnswers);
        var bytes = SaveFileWriter.ToBytes(record);
        Records.AssertEqual(record, Formatter.Deserialize(bytes));
    }

    /// <summary>
    /// The last row has the formatter write another library name into the file, so the reader must
    /// not depend on that name being Kolvika.
    /// </summary>
    [Theory]
    [InlineData(0, 0, null)]
    [InlineData(3, 40, null)]
    [InlineData(20, 300, null)]
    [InlineData(3, 40, "Assembly-CSharp, Version=0.0.0.0, Culture=neutral, PublicKeyToken=null")]
    public void WhatBinaryFormatterWritesWeLoadIntoAnEqualRecord(int xTests, int xAnswers, string? xLibrary)
    {
        var record = Records.Make(xTests, xAnswers);
        var result = SaveFileReader.Read(Formatter.Serialize(record, xLibrary));
        Assert.True(result.Succeeded, result.Error);
        Records.AssertEqual(record, result.Record!);
    }

    [Fact]
    public void WhatWeWriteRoundTripsThroughOurReader()
    {
        var record = Records.Make(5, 100);
        var result = SaveFileReader.Read(SaveFileWriter.ToBytes(record));
        Assert.True(result.Succeeded, result.Error);
        // A mend reported here would mean that our own writer produces something our reader has to
        // repair.
        Assert.Empty(result.Mends);
        Records.AssertEqual(record, result.Record!);
    }

    // The stored types live in Kolvika.Core and keep the library name Kolvika: a reader that looks them up
    // by the names in a file is sent on from Kolvika, and BinaryFormatter writes the name Kolvika too.
    [Fact]
    public void TheStoredTypesAnswerToTheLibraryNameKolvika()
    {
        // Same compares the runtime type objects, so a second type of the same name in another
        // library would fail.
        Assert.Same(typeof(PlayerData), Type.GetType("Kolvika.PlayerData, Kolvika", throwOnError: true));
        Assert.Same(typeof(List<AnsweredQuestion>), Type.GetType(
            "System.Collections.Generic.List`1[[Kolvika.AnsweredQuestion, Kolvika, Version=0.0.0.0, Culture=neutral, PublicKeyToken=null]]", throwOnError: true));
        Assert.Same(typeof(GameResult), Type.GetType("Kolvika.GameResult, Kolvika", throwOnError: true));
        var root = NrbfDecoder.DecodeClassRecord(new MemoryStream(Formatter.Serialize(Records.Make(2, 10))));
        Assert.Equal("Kolvika, Version=0.0.0.0, Culture=neutral, PublicKeyToken=null", root.TypeName.AssemblyName!.FullName);
    }

    [Fact]
    public void SystemFormatsNrbfDecodesWhatWeWrite()
    {
        var record = Records.Make(4, 30);
        var root = NrbfDecoder.DecodeClassRecord(new MemoryStream(SaveFileWriter.ToBytes(record)));
        // The file holds the bare class name, although the type is Kolvika.PlayerData in the
        // program.
        Assert.Equal("PlayerData", root.TypeName.FullName);
        Assert.Equal("Kolvika, Version=0.0.0.0, Culture=neutral, PublicKeyToken=null", root.TypeName.AssemblyName!.FullName);
        // The sequences are compared in order, so adding, renaming or moving a stored member fails
        // here.
        Assert.Equal(["historyData", "historyTime", "historyResult", "time", "optionInt", "optionBool", "optionFloat", "optionString"], root.MemberNames);
        Assert.Equal(record.time, root.GetString("time"));
        Assert.Equal(record.optionInt, ((SZArrayRecord<int>)root.GetArrayRecord("optionInt")!).GetArray());
        Assert.Equal(record.optionString, ((SZArrayRecord<string>)root.GetArrayRecord("optionString")!).GetArray());

        var history = root.GetClassRecord("historyData")!;
        // A list is stored as its _items array plus _size, the count of elements in use; the loops
        // below go by that count.
        Assert.Equal(4, history.GetInt32("_size"));
        var lists = ((SZArrayRecord<SerializationRecord>)history.GetArrayRecord("_items")!).GetArray();
        for (int t = 0; t < 4; t++)
        {
            var list = (ClassRecord)lists[t]!;
            Assert.Equal(30, list.GetInt32("_size"));
            var answers = ((SZArrayRecord<SerializationRecord>)list.GetArrayRecord("_items")!).GetArray();
            for (int i = 0; i < 30; i++)
            {
                var answer = (ClassRecord)answers[i]!;
                Assert.Equal("AnsweredQuestion", answer.TypeName.FullName);
                Assert.Equal(record.historyData[t][i].time, answer.GetSingle("time"));
                Assert.Equal(record.historyData[t][i].isTrue, answer.GetBoolean("isTrue"));
            }
        }
        var results = ((SZArrayRecord<SerializationRecord>)root.GetClassRecord("historyResult")!.GetArrayRecord("_items")!).GetArray();
        var first = (ClassRecord)results[0]!;
        Assert.Equal(record.historyResult[0].resultFloat, ((SZArrayRecord<float>)first.GetArrayRecord("resultFloat")!).GetArray());
        Assert.All(((SZArrayRecord<string>)first.GetArrayRecord("resultString")!).GetArray(), Assert.Null);
        var times = root.GetClassRecord("historyTime")!;
        // The whole _items array is compared, so it must be exactly as long as the list, with no
        // spare elements at the end.
        Assert.Equal(record.historyTime, ((SZArrayRecord<string>)times.GetArrayRecord("_items")!).GetArray());
    }
}
