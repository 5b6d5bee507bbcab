using System.Text.Json;
using System.Text.Json.Serialization;

namespace TambleChef.Game.Core;

/// <summary>Which of the keys every save has a cloud record's save holds, read without building the save a second time.</summary>
public sealed class SaveKeys
{
    public Keys? GameData;

    public sealed class Keys
    {
        public Key xp;
        public Key gold;
        public Key ruby;
        public Key energy;
        public Key itemStates;
        public Key machineStates;
        public Key ingredientStates;
        public Key levelStates;
        public Key userID;
        public Key SaveTime;

        /// <summary>The first key of <see cref="DatabaseClient.SaveKeys"/> it lacks, or null. A list that is null is lacking too.</summary>
        public string? Missing() =>
            !xp.Present ? nameof(xp) : !gold.Present ? nameof(gold) : !ruby.Present ? nameof(ruby) : !energy.Present ? nameof(energy)
            : !itemStates.Holds ? nameof(itemStates) : !machineStates.Holds ? nameof(machineStates)
            : !ingredientStates.Holds ? nameof(ingredientStates) : !levelStates.Holds ? nameof(levelStates)
            : !userID.Present ? nameof(userID) : !SaveTime.Present ? nameof(SaveTime) : null;
    }

    /// <summary>A key that was there, whatever it held (its value is skipped, not read).</summary>
    [JsonConverter(typeof(KeyConverter))]
    public struct Key
    {
        public bool Present;

        /// <summary>Its value was JSON null.</summary>
        public bool Null;

        /// <summary>There, with something in it.</summary>
        public readonly bool Holds => Present && !Null;
    }

    public sealed class KeyConverter : JsonConverter<Key>
    {
        public override bool HandleNull => true;

        public override Key Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            bool isNull = reader.TokenType == JsonTokenType.Null;
            reader.Skip();
            return new Key { Present = true, Null = isNull };
        }

        public override void Write(Utf8JsonWriter writer, Key value, JsonSerializerOptions options) => writer.WriteBooleanValue(value.Present);
    }
}
