using Quillmoor;

public sealed partial class PlayerProfile
{
    /// <summary>
    /// The record saved as "save.json", members in the order of the file. A record made with
    /// this constructor holds the fixed values of a new record; the profile adds the date, the
    /// device, the starting diamonds and the build.
    /// </summary>
    public sealed class Data
    {
        public DateTime FirstLaunchDate { get; set; }

        /// <summary>The current or last game; null until the next game start makes one.</summary>
        public BoardData? BoardData { get; set; } = new(Quillmoor.BoardData.ROWS, Quillmoor.BoardData.COLUMNS);

        public string? DeviceUUID { get; set; }

        public float Version { get; set; } = VERSION;

        public bool EnableSoundfx { get; set; } = true;

        public bool EnableMusic { get; set; } = true;

        public int Diamonds { get; set; }

        public int LaunchCounter { get; set; }

        public double HighScore { get; set; }

        public bool RateUsCompleted { get; set; }

        /// <summary>The build that made the record; not updated later.</summary>
        public string? AppVersion { get; set; }

        /// <summary>The backend account name; its password lives in protected storage, never here.</summary>
        public string? PFUsername { get; set; }

        /// <summary>The day's game while one is played (the board then shows it); null otherwise, and then not written, so the save is as before.</summary>
        [Newtonsoft.Json.JsonProperty(NullValueHandling = Newtonsoft.Json.NullValueHandling.Ignore)]
        public DailyGameSave? DailyGame { get; set; }
    }
}
