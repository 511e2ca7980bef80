/*
 * Holds the extra style rules of the makers' pages as one constant string, which ConsoleApp serves
 * at /makers.css without a sign-in.
 */
namespace Quillmoor.Server.Operations;

/// <summary>The style of the makers' pages (configuration, events, messages), a sheet beside the console's own.</summary>
internal static class MakersStyle
{
    /// <summary>
    /// A page needs the console's sheet too, as --line and --bad are declared there. It has to be
    /// linked before this one: ".key input" and "input[type=text]" weigh the same in CSS, so the
    /// later rule wins, and in the other order the fields in the key grid would keep their 16rem
    /// least width.
    /// </summary>
    public const string Css = """
        .keys { display: grid; grid-template-columns: repeat(auto-fill, minmax(320px, 1fr)); gap: 0 1.5rem; }
        .key input { min-width: 0; width: 100%; }
        .hint { display: block; font-size: .85rem; }
        textarea { font: inherit; padding: .4rem .5rem; border: 1px solid #8a85a8; border-radius: 4px; width: 100%; max-width: 40rem; }
        input[type=number], input[type=date], input[type=datetime-local], input[type=url] { font: inherit; padding: .4rem .5rem; border: 1px solid #8a85a8; border-radius: 4px; }
        input[aria-invalid=true] { border: 2px solid var(--bad); }
        .actions { display: flex; gap: .8rem; margin-top: 1rem; }
        .row { display: flex; flex-wrap: wrap; align-items: flex-end; gap: 1rem; margin-bottom: 1rem; }
        .row label { margin-top: 0; }
        table caption { text-align: left; font-weight: 600; padding: .4rem 0; }
        table.figures { margin-top: 1rem; }
        tr.differs td, tr.differs th { background: #fff4d6; }
        .scroll { overflow-x: auto; max-width: 100%; }
        .chart { display: block; max-width: 100%; height: auto; background: #fff; border: 1px solid var(--line); }
        fieldset { border: 1px solid var(--line); border-radius: 6px; margin: .8rem 0; padding: .4rem 1rem .8rem; background: #fff; }
        fieldset label.choice { display: inline-flex; gap: .4rem; align-items: center; font-weight: 400; margin-right: 1.2rem; }
        """;
}
