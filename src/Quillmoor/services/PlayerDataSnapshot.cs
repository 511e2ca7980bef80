using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Quillmoor;

/// <summary>
/// The values of the backend's "PlayerData" object. Its text is one JSON object without
/// whitespace: "Diamonds", "HScores", "Scores" (numbers that always carry a decimal point or an
/// exponent), "Board" (rows of power numbers, 0 for empty), "SDate" (UTC, ISO 8601), "Con"
/// (continued once) and "Lvl" (number of reached powers), in this order.
/// </summary>
public sealed record PlayerDataSnapshot(double Diamonds, double HighScore, double Score, int[,] Board, bool Continued, int OpenedBlocks)
{
    public string ToJson(DateTime utcNow)
    {
        var utc = utcNow.Kind switch
        {
            DateTimeKind.Local => utcNow.ToUniversalTime(),
            DateTimeKind.Unspecified => DateTime.SpecifyKind(utcNow, DateTimeKind.Utc),
            _ => utcNow,
        };
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            WriteScore(json, "Diamonds", Diamonds);
            WriteScore(json, "HScores", HighScore);
            WriteScore(json, "Scores", Score);
            json.WriteStartArray("Board");
            for (var i = 0; i < Board.GetLength(0); i++)
            {
                json.WriteStartArray();
                for (var j = 0; j < Board.GetLength(1); j++)
                {
                    json.WriteNumberValue(Board[i, j]);
                }

                json.WriteEndArray();
            }

            json.WriteEndArray();
            json.WriteString("SDate", utc.ToString("o", CultureInfo.InvariantCulture));
            json.WriteBoolean("Con", Continued);
            json.WriteNumber("Lvl", OpenedBlocks);
            json.WriteEndObject();
        }

        return Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }

    /// <summary>
    /// A number in its shortest form that reads back the same, with ".0" after a whole one, as
    /// the backend's readers expect; NaN and the infinities, which JSON cannot hold, as texts.
    /// </summary>
    private static void WriteScore(Utf8JsonWriter json, string name, double value)
    {
        json.WritePropertyName(name);
        if (!double.IsFinite(value))
        {
            json.WriteStringValue(value.ToString("R", CultureInfo.InvariantCulture));
            return;
        }

        var text = value.ToString("R", CultureInfo.InvariantCulture);
        json.WriteRawValue(text.AsSpan().IndexOfAny('.', 'E') >= 0 ? text : text + ".0", skipInputValidation: true);
    }
}
