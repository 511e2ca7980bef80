/// <summary>
/// The profile's JSON path is slow the first time through: the readers learn the record's types
/// by reflection and compile their code. Writing a record and reading it back the way a save file
/// is read, in memory and away from the game's files, takes that cost off the first frame when it
/// is done on a spare core while the window opens.
/// </summary>
public static class ProfileJsonRehearsal
{
    public static void Run()
    {
        var text = ProfileJson.Write(new PlayerProfile.Data { DeviceUUID = "rehearsal", PFUsername = "rehearsal" });
        _ = ProfileReader.Read(text, PlayerProfile.VERSION, static () => new PlayerProfile.Data());
    }
}
