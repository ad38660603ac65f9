using System.Runtime.Serialization;
using System.Runtime.Serialization.Formatters.Binary;

namespace Kolvika.Tests;

/// <summary>.NET's own BinaryFormatter as an independent reader and writer of the save format.</summary>
internal static class Formatter
{
    /// <summary>What BinaryFormatter writes for a record, optionally under another library and without namespaces.</summary>
    public static byte[] Serialize(PlayerData xRecord, string? xLibrary = null)
    {
        var formatter = new BinaryFormatter();
        if (xLibrary != null) formatter.Binder = new Renamer(xLibrary);
        using var memory = new MemoryStream();
        formatter.Serialize(memory, xRecord);
        return memory.ToArray();
    }

    public static PlayerData Deserialize(byte[] xBytes)
    {
        var formatter = new BinaryFormatter { Binder = new Mapper() };
        using var memory = new MemoryStream(xBytes);
        return (PlayerData)formatter.Deserialize(memory);
    }

    /// <summary>Maps the stream's names, with or without namespace and under any library, to the app's types.</summary>
    sealed class Mapper : SerializationBinder
    {
        public override Type? BindToType(string assemblyName, string typeName)
        {
            if (typeName.EndsWith("[]", StringComparison.Ordinal))
                return BindToType(assemblyName, typeName[..^2])?.MakeArrayType();
            if (typeName.StartsWith("System.Collections.Generic.List`1[[", StringComparison.Ordinal))
            {
                if (typeName.Contains("List`1[[System.Collections.Generic.List`1", StringComparison.Ordinal)) return typeof(List<List<AnsweredQuestion>>);
                if (typeName.Contains("AnsweredQuestion", StringComparison.Ordinal)) return typeof(List<AnsweredQuestion>);
                if (typeName.Contains("GameResult", StringComparison.Ordinal)) return typeof(List<GameResult>);
                if (typeName.Contains("System.String", StringComparison.Ordinal)) return typeof(List<string>);
            }
            return typeName.Split('.')[^1] switch
            {
                "PlayerData" => typeof(PlayerData),
                "AnsweredQuestion" => typeof(AnsweredQuestion),
                "GameResult" => typeof(GameResult),
                _ => null,
            };
        }
    }

    /// <summary>Writes the app's classes without namespace under another library name, as another build of the app would.</summary>
    sealed class Renamer(string xLibrary) : SerializationBinder
    {
        public override void BindToName(Type serializedType, out string? assemblyName, out string? typeName)
        {
            if (serializedType.Assembly == typeof(PlayerData).Assembly)
            {
                assemblyName = xLibrary;
                typeName = serializedType.Name;
                return;
            }
            assemblyName = null;
            typeName = null;
        }

        public override Type? BindToType(string assemblyName, string typeName) => null;
    }
}
