using System.Globalization;
using Newtonsoft.Json;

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
        using var text = new StringWriter(CultureInfo.InvariantCulture);
        using (var json = new JsonTextWriter(text) { Formatting = Formatting.None, Culture = CultureInfo.InvariantCulture })
        {
            json.WriteStartObject();
            json.WritePropertyName("Diamonds");
            json.WriteValue(Diamonds);
            json.WritePropertyName("HScores");
            json.WriteValue(HighScore);
            json.WritePropertyName("Scores");
            json.WriteValue(Score);
            json.WritePropertyName("Board");
            json.WriteStartArray();
            for (var i = 0; i < Board.GetLength(0); i++)
            {
                json.WriteStartArray();
                for (var j = 0; j < Board.GetLength(1); j++)
                {
                    json.WriteValue(Board[i, j]);
                }

                json.WriteEndArray();
            }

            json.WriteEndArray();
            json.WritePropertyName("SDate");
            json.WriteValue(utc.ToString("o", CultureInfo.InvariantCulture));
            json.WritePropertyName("Con");
            json.WriteValue(Continued);
            json.WritePropertyName("Lvl");
            json.WriteValue(OpenedBlocks);
            json.WriteEndObject();
        }

        return text.ToString();
    }
}
