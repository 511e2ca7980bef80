using System.Globalization;
using Platform.Hosting;
using Platform.Storage;

// The kill-safety test's child: loads the profile in the given data folder, keeps an account's
// password in its credential store, says "ready", then changes and saves both over and over
// until it is killed.
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: SaveStress <data folder>");
    return 2;
}

var store = new FileCredentialStore(Path.Combine(args[0], "credentials.json"));
using var host = new HeadlessHost(dataFolder: args[0], credentials: store);
var profile = new PlayerProfile("stress");
store.Set("PFPassword:Guest1000000007", "1357913579");
Console.WriteLine("ready");
for (var round = 0; ; round++)
{
    var record = profile.Current;
    record.Diamonds++;
    record.HighScore += 2;

    // the text grows and shrinks, so a torn write could not pass for a whole one
    record.PFUsername = "Guest" + new string('7', round % 40);
    var board = record.BoardData ??= new Quillmoor.BoardData(7, 5);
    board.blockGrid[round % 7, round / 7 % 5] = round % 121;
    board.openedBlocks[9 + (round % 112)] = 1;
    profile.Save();

    // every write of the store is the whole store, the account's password with it
    store.Set("round", round.ToString(CultureInfo.InvariantCulture));
}
