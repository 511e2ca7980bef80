/*
 * Holds the console's base style sheet as one constant string. ConsoleApp serves it at
 * /console.css and lets it through without a sign-in, so that the sign-in page is styled before
 * there is a session. The policy header set there takes styles from the console's own address, so
 * a new look for a page is added here as a class or element rule. MakersStyle holds a second sheet
 * that builds on this one.
 */
namespace Quillmoor.Server.Operations;

/// <summary>The console's one style sheet, served from its own address (the pages allow no inline style).</summary>
internal static class ConsoleStyle
{
    /// <summary>
    /// The colours on :root are shared: the makers' sheet reads --line and --bad from here, so
    /// renaming either would lose the borders of its charts, fieldsets and invalid inputs. Some
    /// rules hang on attributes, such as aria-current=page for the current link and scope=row for
    /// row headings, so markup and sheet have to change together. The raw string drops the closing
    /// quotes' indentation from each line.
    /// </summary>
    public const string Css = """
        :root { --ink: #1d1b2e; --muted: #4c4866; --line: #d9d5ea; --accent: #5b3fc4; --bad: #a4262c; --bg: #f7f6fb; }
        * { box-sizing: border-box; }
        body { margin: 0; font: 15px/1.45 system-ui, sans-serif; color: var(--ink); background: var(--bg); }
        header { display: flex; align-items: center; gap: 1.5rem; padding: .6rem 1.5rem; background: #2a2350; color: #fff; }
        header .brand { font-weight: 700; letter-spacing: .02em; }
        header nav { display: flex; gap: 1rem; flex: 1; }
        header a { color: #fff; text-decoration: none; padding: .2rem .1rem; border-bottom: 2px solid transparent; }
        header a[aria-current=page] { border-bottom-color: #c9b8ff; }
        header a:focus-visible, button:focus-visible, input:focus-visible, select:focus-visible, a:focus-visible { outline: 3px solid #ffb547; outline-offset: 2px; }
        header form { margin: 0; }
        header .who { color: #e4dcff; }
        main { max-width: 1100px; margin: 1.5rem auto; padding: 0 1.5rem; }
        h1 { font-size: 1.5rem; margin: 0 0 1rem; }
        h2 { font-size: 1.15rem; margin: 1.5rem 0 .5rem; }
        table { border-collapse: collapse; width: 100%; background: #fff; border: 1px solid var(--line); }
        th, td { text-align: left; padding: .4rem .6rem; border-bottom: 1px solid var(--line); }
        th { background: #eeebf8; font-weight: 600; }
        th[scope=row] { width: 14rem; }
        td.num, th.num { text-align: right; font-variant-numeric: tabular-nums; }
        .cards { display: grid; grid-template-columns: repeat(auto-fill, minmax(180px, 1fr)); gap: 1rem; }
        .card { background: #fff; border: 1px solid var(--line); border-radius: 8px; padding: .8rem 1rem; }
        .card .value { font-size: 1.6rem; font-weight: 700; }
        .card .label { color: var(--muted); }
        form.inline { display: inline; }
        label { display: block; font-weight: 600; margin: .6rem 0 .2rem; }
        input[type=text], input[type=password], input[type=search], select { font: inherit; padding: .4rem .5rem; border: 1px solid #8a85a8; border-radius: 4px; min-width: 16rem; }
        button { font: inherit; padding: .4rem .9rem; border-radius: 4px; border: 1px solid var(--accent); background: var(--accent); color: #fff; cursor: pointer; }
        button.secondary { background: #fff; color: var(--accent); }
        button.danger { background: var(--bad); border-color: var(--bad); }
        .error { color: var(--bad); font-weight: 600; }
        .muted { color: var(--muted); }
        .signin { max-width: 360px; margin: 4rem auto; background: #fff; border: 1px solid var(--line); border-radius: 8px; padding: 1.5rem; }
        .pager { display: flex; gap: 1rem; margin: .8rem 0; }
        """;
}
