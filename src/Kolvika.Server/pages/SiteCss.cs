/*
 * Holds the whole look of the public pages as one constant string, which PublicPages sends as
 * /site.css. The two are joined by class names alone: a class renamed in the markup or here loses
 * its style with no compile error. The pages' policy allows styles from their own origin and no
 * inline ones, so a style attribute or element in the HTML would be ignored and new rules belong
 * here. The rules name no outside font, image or import, which the policy would block as well.
 */
namespace Kolvika.Server;

/// <summary>The pages' one stylesheet: the program's colours and card shapes, the system's fonts, a phone's width first.</summary>
public static class SiteCss
{
    /// <summary>
    /// Tables use a fixed layout, so the header cells set the widths and the name column takes what
    /// .rank, .num and .date leave. Below 560px the date goes and the others shrink; the home
    /// page's .boards rules have two classes and outrank that block, so its rank stays 3.5rem on a
    /// phone. .visually-hidden clips its text where display: none would also hide it from screen
    /// readers. score-0 to score-3 and class-0 to class-2 match numbers written by CardAsync. Each
    /// line must keep at least the closing quotes' indent, which is stripped from the text.
    /// </summary>
    public const string Text = """
        :root { color-scheme: light; }
        /* Column widths in rem: a header's smaller type must not narrow its column. */
        *, *::before, *::after { box-sizing: border-box; }
        html { -webkit-text-size-adjust: 100%; }
        body { margin: 0; background: #F4F6FB; color: #1B2333; font: 16px/1.5 system-ui, -apple-system, "Segoe UI", Roboto, "Noto Sans", "DejaVu Sans", sans-serif; }
        a { color: #2F5BEA; }
        a:focus-visible, button:focus-visible, input:focus-visible { outline: 3px solid #1B2333; outline-offset: 2px; border-radius: 4px; }
        .skip { position: absolute; left: 8px; top: -48px; background: #FFFFFF; color: #1B2333; padding: 8px 16px; border-radius: 10px; z-index: 1; }
        .skip:focus { top: 8px; }
        header { display: flex; flex-wrap: wrap; align-items: center; justify-content: space-between; gap: 8px 16px; padding: 12px 20px; background: #FFFFFF; box-shadow: 0 2px 4px rgba(27, 35, 51, 0.13); }
        .brand { font-weight: 700; font-size: 22px; text-decoration: none; color: #2F5BEA; }
        .languages { display: flex; gap: 8px; margin: 0; padding: 0; list-style: none; }
        .languages a { display: inline-block; min-height: 44px; padding: 10px 12px; border-radius: 10px; border: 1px solid #C9D0DC; text-decoration: none; color: #1B2333; background: #FFFFFF; }
        .languages a[aria-current] { background: #2F5BEA; border-color: #2F5BEA; color: #FFFFFF; }
        main { max-width: 1040px; margin: 0 auto; padding: 8px 20px 24px; }
        h1 { font-size: 26px; line-height: 1.25; margin: 16px 0 8px; overflow-wrap: anywhere; }
        h2 { font-size: 18px; margin: 0; }
        .intro, .muted { color: #5B6478; }
        .muted { margin-top: 0; }
        .card { background: #FFFFFF; border-radius: 12px; box-shadow: 0 2px 4px rgba(27, 35, 51, 0.13); padding: 16px; margin: 0 0 16px; }
        .boards { display: grid; gap: 16px; grid-template-columns: repeat(auto-fill, minmax(300px, 1fr)); }
        .boards .card { margin: 0; min-width: 0; }
        table { width: 100%; border-collapse: collapse; table-layout: fixed; }
        th, td { text-align: left; padding: 8px; vertical-align: top; }
        th { font-size: 13px; color: #5B6478; border-bottom: 1px solid #C9D0DC; }
        tbody tr:nth-child(even) { background: #EEF2FA; }
        .rank { width: 5.5rem; }
        .num { width: 8rem; text-align: right; }
        .date { width: 11rem; }
        .boards .date { display: none; }
        .boards .rank { width: 3.5rem; }
        .boards .num { width: 5.5rem; }
        .name { overflow-wrap: break-word; }
        .visually-hidden { position: absolute; width: 1px; height: 1px; overflow: hidden; clip: rect(0 0 0 0); white-space: nowrap; }
        .find label { display: block; font-weight: 700; margin-bottom: 8px; }
        .find .row { display: flex; gap: 8px; }
        .find input { flex: 1; min-width: 0; min-height: 44px; font: inherit; padding: 8px 12px; border: 1px solid #5B6478; border-radius: 10px; color: #1B2333; background: #FFFFFF; }
        button { min-height: 44px; font: inherit; font-weight: 700; padding: 8px 20px; border: 0; border-radius: 10px; background: #2F5BEA; color: #FFFFFF; cursor: pointer; }
        .found { margin: 12px 0 0; overflow-wrap: anywhere; }
        .pager { display: flex; flex-wrap: wrap; align-items: center; justify-content: space-between; gap: 8px; margin-top: 16px; }
        .pager a { display: inline-block; min-height: 44px; padding: 10px 16px; border: 1px solid #C9D0DC; border-radius: 10px; text-decoration: none; }
        .score-card { display: block; width: 100%; height: auto; border-radius: 12px; box-shadow: 0 2px 4px rgba(27, 35, 51, 0.13); }
        .scores { display: grid; grid-template-columns: repeat(auto-fit, minmax(150px, 1fr)); gap: 16px; list-style: none; padding: 0; margin: 16px 0; }
        .scores li { margin: 0; display: flex; flex-direction: column; gap: 4px; border-top: 6px solid; }
        .score-name { font-weight: 700; }
        .score-value { font-size: 30px; font-weight: 700; line-height: 1.2; }
        .scores .score-0 { border-top-color: #2F5BEA; } .scores .score-0 .score-value { color: #2F5BEA; }
        .scores .score-1 { border-top-color: #12773A; } .scores .score-1 .score-value { color: #12773A; }
        .scores .score-2 { border-top-color: #C2410C; } .scores .score-2 .score-value { color: #C2410C; }
        .scores .score-3 { border-top-color: #7C3AED; } .scores .score-3 .score-value { color: #7C3AED; }
        .chip { align-self: flex-start; color: #FFFFFF; font-size: 13px; font-weight: 700; padding: 2px 10px; border-radius: 10px; }
        .class-0 { background: #7F1D1D; } .class-1 { background: #78350F; } .class-2 { background: #14532D; }
        footer { max-width: 1040px; margin: 0 auto; padding: 0 20px 24px; color: #5B6478; font-size: 13px; }
        @media (max-width: 560px) {
            .date { display: none; }
            .rank { width: 4.75rem; }
            .num { width: 4.25rem; }
            th, td { padding: 8px 4px; }
        }
        """;
}
