/*
 * Renders a fixed set of bilingual policy pages to HTML bytes, each paired with the URL path it
 * belongs to. All is the entry point: it hands a title pair and one of the section tables to Page,
 * which builds the whole document as a string. Page splits each heading into its two languages and
 * uses Zh and En to encode and tag short texts, while paragraphs are encoded in place. The tables
 * hold plain text, never markup, and the constants for studio, contact and date are interpolated
 * into them, so one edit reaches all the places that use them.
 */
using System.Net;
using System.Text;

namespace Lintora.ContentGen.Docs;

/// <summary>The policy pages of the policy-page server, in Chinese with English below each section, each text tagged with its language.</summary>
public static class PolicyPages
{
    /// <summary>
    /// Used in the Chinese texts and in the Chinese byline of each page. The English texts spell
    /// the studio's name out themselves, so a change of name has to be made there too.
    /// </summary>
    const string Studio = "Lintora 工作室（Lintora Studio）";
    /// <summary>
    /// The contact shown in the Privacy, Service, Summary and Children tables.
    /// </summary>
    const string Mail = "privacy@lintora.example";
    /// <summary>
    /// Fixed text rather than the current date, so repeated runs give identical pages. It has to be
    /// changed by hand when a policy text changes, and it appears under the title of each page as
    /// well as inside the Privacy and Service sections.
    /// </summary>
    const string Updated = "2026-12-01";

    /// <summary>
    /// An iterator: a page is rendered only when the caller reaches it, and enumerating the result
    /// a second time renders the pages again.
    /// </summary>
    public static IEnumerable<(string UrlPath, byte[] Html)> All()
    {
        yield return ("/resource/file/service_policy/lintora/privacy-policy.html", Page("隐私政策", "Privacy Policy", Privacy));
        yield return ("/resource/file/service_policy/lintora/service-policy.html", Page("用户协议", "Service Agreement", Service));
        yield return ("/resource/file/service_policy/lintora/lintora_privacy_policy_summary.html", Page("隐私政策摘要", "Privacy Policy Summary", Summary));
        yield return ("/resource/file/service_policy/lintora/lintora_system_permissions.html", Page("系统权限说明", "System Permissions", Permissions));
        yield return ("/resource/file/service_policy/lintora/sdk_list.html", Page("第三方SDK列表", "Third-party SDK List", Sdks));
        // This path sits one folder above the others and contains an apostrophe, written here
        // literally and not percent-encoded.
        yield return ("/resource/file/service_policy/children's_privacy_statement.html", Page("儿童隐私保护声明", "Children's Privacy Statement", Children));
    }


    /// <summary>
    /// One tuple makes one section: a heading and one paragraph per language. H must hold the
    /// Chinese and English headings joined by " / ", because Page cuts it there. Page encodes the
    /// texts, so a tag typed here would show up as visible characters.
    /// </summary>
    static readonly (string H, string Cn, string En)[] Privacy =
    [
        ("我们是谁 / Who we are", $"《戳戳羊毛毡》（Lintora）由{Studio}开发和运营。本政策说明我们在您使用游戏时如何收集、使用、保存和保护您的个人信息。如有疑问，请发送邮件至 {Mail}。",
            $"Lintora is made and run by Lintora Studio. This policy explains how we collect, use, keep and protect your personal information when you play. Questions are welcome at {Mail}."),
        ("我们收集的信息 / What we collect", "为了让游戏正常运行，我们会收集：设备型号、操作系统版本、应用版本和渠道；匿名的设备标识符；游戏进度（已完成的作品、星星、金币和戳针）；游戏内事件（例如关卡开始与完成），用于改进游戏。实名认证时，您提交的姓名和身份证号码仅用于向国家防沉迷系统核验，我们不会保存身份证号码的明文。",
            "To run the game we collect: device model, system version, app version and channel; an anonymous device identifier; your progress (finished works, stars, gold and needles); in-game events such as a level started or finished, to improve the game. For real-name verification, the name and ID number you enter are only used to check with the national anti-addiction system; we do not store the ID number in plain text."),
        ("我们如何使用信息 / How we use it", "我们使用这些信息来：保存您的游戏进度；统计和分析游戏表现，修复问题；在您同意的前提下展示广告；履行法律规定的未成年人保护义务。我们不会出售您的个人信息。",
            "We use it to keep your progress, to measure and fix the game, to show ads where you have agreed, and to meet the legal duties of protecting minors. We never sell your personal information."),
        ("第三方服务 / Third parties", "游戏接入了广告和统计服务，它们会按照各自的隐私政策处理必要的信息。具体名单见《第三方SDK列表》。",
            "The game uses advertising and analytics services that handle the necessary information under their own policies. See the Third-party SDK List for the names."),
        ("保存与安全 / Storage and security", "游戏进度主要保存在您的设备上。上传的数据存放在中国境内的服务器，通过加密连接传输，并只保留实现目的所需的最短时间。",
            "Your progress is kept mainly on your device. Data that is sent is stored on servers in mainland China, travels over encrypted connections and is kept only as long as needed."),
        ("您的权利 / Your rights", $"您可以随时查询、更正或删除您的个人信息，也可以撤回同意。卸载游戏将删除设备上的游戏数据。如需删除服务器上的数据，请联系 {Mail}，我们会在15个工作日内答复。",
            $"You may see, correct or delete your information and withdraw consent at any time. Uninstalling removes the game's data from your device. To delete data on our servers, write to {Mail}; we answer within 15 working days."),
        ("政策更新 / Changes", $"本政策更新时，我们会在游戏内提示您。最近更新日期：{Updated}。", $"We will tell you in the game when this policy changes. Last updated: {Updated}."),
    ];

    /// <summary>
    /// The minors section mentions limits on play time and spending, so it has to stay in step with
    /// the play-time and verification texts in Texts.Widgets.
    /// </summary>
    static readonly (string H, string Cn, string En)[] Service =
    [
        ("协议范围 / Scope", $"本协议是您与{Studio}之间关于使用《戳戳羊毛毡》的约定。开始游戏即表示您已阅读并同意本协议。",
            "This agreement is between you and Lintora Studio about using Lintora. By playing you confirm that you have read and accept it."),
        ("游戏内容 / The game", "游戏免费提供，部分道具可通过游戏金币或观看广告获得。游戏内的金币和戳针仅限游戏内使用，不能兑换现金。",
            "The game is free; some items are earned with in-game gold or by watching ads. Gold and needles exist only inside the game and cannot be exchanged for money."),
        ("用户行为 / Fair play", "请勿使用外挂、修改游戏数据或以其他方式干扰游戏和他人。我们可对违规行为采取限制措施。",
            "Please do not cheat, alter the game's data or otherwise disturb the game or other people. We may restrict accounts that do."),
        ("未成年人 / Minors", "根据国家规定，我们对未成年人的游戏时间和消费进行限制。未成年人应在监护人同意和指导下使用本游戏。",
            "By national rules we limit the play time and spending of minors. Minors should play with the consent and guidance of a guardian."),
        ("知识产权 / Ownership", "游戏中的图形、声音、文字和程序的知识产权归Lintora工作室所有，未经许可不得复制或传播。",
            "The art, sounds, texts and code of the game belong to Lintora Studio and may not be copied or shared without permission."),
        ("责任限制 / Liability", "我们会尽力保证游戏稳定，但不对因网络、设备或不可抗力造成的中断承担责任。",
            "We do our best to keep the game running but are not liable for interruptions caused by networks, devices or events beyond our control."),
        ("联系我们 / Contact", $"如对本协议有任何疑问，请联系 {Mail}。最近更新日期：{Updated}。", $"Questions about this agreement: {Mail}. Last updated: {Updated}."),
    ];

    /// <summary>
    /// Restates the Privacy table in brief, so a change to what is collected, why, or with whom it
    /// is shared has to be made in both.
    /// </summary>
    static readonly (string H, string Cn, string En)[] Summary =
    [
        ("一句话说明 / In short", "我们只收集让游戏运行和改进所必需的信息，绝不出售您的信息，您可以随时删除它们。", "We only collect what the game needs to run and improve, we never sell it, and you can delete it at any time."),
        ("收集什么 / What", "设备信息、匿名标识符、游戏进度和游戏事件；实名认证时的姓名与身份证号（仅用于核验）。", "Device details, an anonymous identifier, progress and game events; name and ID number at real-name verification (for the check only)."),
        ("为什么 / Why", "保存进度、分析与修复问题、展示广告、保护未成年人。", "Keeping progress, fixing problems, showing ads and protecting minors."),
        ("与谁共享 / Shared with", "仅与《第三方SDK列表》中的广告和统计服务共享必要信息。", "Only with the advertising and analytics services in the SDK list, and only what they need."),
        ("您的选择 / Your choices", $"在设置中查看政策；联系 {Mail} 删除数据或撤回同意。", $"Read the policies in Settings; write to {Mail} to delete data or withdraw consent."),
    ];

    /// <summary>
    /// The Android permission names stand after the separator, so they appear only in the English
    /// half of the heading.
    /// </summary>
    static readonly (string H, string Cn, string En)[] Permissions =
    [
        ("网络 / Internet (INTERNET, ACCESS_NETWORK_STATE)", "用于下载最新的配置、作品图片和语言文件，以及上传统计数据。没有网络时游戏仍可离线游玩。", "Used to fetch the latest configuration, work pictures and texts, and to send statistics. The game still plays offline."),
        ("设备状态 / Phone state (READ_PHONE_STATE)", "用于生成匿名设备标识，以便统计和防止作弊。我们不会读取您的通话或短信。您可以拒绝此权限，游戏依然可以运行。", "Used to make an anonymous device identifier for statistics and fair play. We never read calls or messages. You may refuse it and still play."),
        ("振动 / Vibration (VIBRATE)", "戳毛毡时的轻微振动反馈，可在设置中关闭。", "The light buzz while felting; turn it off in Settings."),
        ("存储 / Storage", "仅使用应用自己的存储空间保存进度和缓存图片，不访问您的照片和文件。", "Only the app's own storage is used, for progress and cached pictures; your photos and files are never touched."),
    ];

    /// <summary>
    /// The Privacy and Summary tables send readers here for the third parties, so each entry gives
    /// both a purpose and the data collected, in both languages.
    /// </summary>
    static readonly (string H, string Cn, string En)[] Sdks =
    [
        ("广告聚合SDK / Ad mediation SDK", "用途：展示横幅、插屏和激励视频广告。收集：设备型号、系统版本、匿名广告标识、网络状态。", "Purpose: banner, interstitial and rewarded video ads. Collects: device model, system version, anonymous ad identifier, network state."),
        ("统计分析SDK / Analytics SDK", "用途：统计游戏事件，改进游戏体验。收集：匿名设备标识、应用版本、游戏事件。", "Purpose: counting game events to improve the game. Collects: anonymous device identifier, app version, game events."),
        ("归因SDK / Attribution SDK", "用途：了解用户从哪个渠道下载了游戏。收集：匿名设备标识、安装渠道。", "Purpose: learning which channel a player came from. Collects: anonymous device identifier, install channel."),
        ("防沉迷实名认证 / Real-name verification", "用途：按国家规定核验玩家年龄。收集：姓名、身份证号（加密传输，仅用于核验）。", "Purpose: checking a player's age as the law requires. Collects: name and ID number (sent encrypted, used only for the check)."),
    ];

    /// <summary>
    /// Children here means under 14, a narrower group than the players under 18 named in the
    /// verification text of Texts. The reply time of 15 working days also stands in the Privacy
    /// table, and the two should agree.
    /// </summary>
    static readonly (string H, string Cn, string En)[] Children =
    [
        ("我们的承诺 / Our promise", "我们非常重视儿童（不满14周岁）的个人信息保护。游戏不会主动收集儿童的个人信息，除非获得监护人的同意。", "We take the protection of children under 14 very seriously. The game does not knowingly collect a child's personal information without a guardian's consent."),
        ("监护人须知 / For guardians", "请您指导孩子阅读本声明和《隐私政策》，并在孩子使用游戏前表示同意。游戏对未成年人的游戏时间有严格限制。", "Please read this statement and the Privacy Policy with your child and give consent before they play. Play time for minors is strictly limited."),
        ("收集与使用 / Collection and use", "在获得同意的情况下，我们仅收集实现游戏功能所必需的最少信息，并仅用于本声明所述目的。", "With consent, we collect only the least information the game needs and use it only as this statement describes."),
        ("删除与联系 / Deletion and contact", $"监护人可随时联系 {Mail} 查询、更正或删除孩子的信息，我们会在15个工作日内处理。", $"Guardians may write to {Mail} at any time to see, correct or delete a child's information; we act within 15 working days."),
    ];

    /// <summary>
    /// Takes raw text and encodes it here; passing text that is already encoded would encode it
    /// twice.
    /// </summary>
    static string Zh(string text) => "<span lang=\"zh-CN\">" + WebUtility.HtmlEncode(text) + "</span>";

    /// <summary>
    /// The tag goes into the markup unencoded, so it must be a plain element name from code, such
    /// as the "small" used for the title.
    /// </summary>
    static string En(string text, string tag = "span") => $"<{tag} lang=\"en\">" + WebUtility.HtmlEncode(text) + $"</{tag}>";

    static byte[] Page(string titleCn, string titleEn, (string H, string Cn, string En)[] sections)
    {
        var sb = new StringBuilder();
        // Line breaks are written as \n rather than with AppendLine, so the bytes do not depend on
        // the platform. The page as a whole is marked zh-CN, and English elements override that
        // with their own lang.
        sb.Append("<!DOCTYPE html>\n<html lang=\"zh-CN\">\n<head>\n<meta charset=\"utf-8\">\n<meta name=\"viewport\" content=\"width=device-width, initial-scale=1\">\n");
        // A title element can hold only text, so both languages share it without the language tags
        // used in the body.
        sb.Append("<title>").Append(WebUtility.HtmlEncode($"戳戳羊毛毡 {titleCn} / Lintora {titleEn}")).Append("</title>\n");
        sb.Append("<style>body{font-family:sans-serif;max-width:760px;margin:0 auto;padding:24px;line-height:1.7;color:#5a4660;background:#fff9f0}h1{color:#e07a9a}h2{font-size:1.1em;color:#7a5a86;border-bottom:2px dashed #f6c6d6;padding-bottom:4px}p.en{color:#8a7890}</style>\n</head>\n<body>\n");
        // Every text carries its language, so a reader (the game's own page view) can show one language only.
        sb.Append("<h1>").Append(Zh(titleCn)).Append("<br>").Append(En(titleEn, "small")).Append("</h1>\n");
        sb.Append("<p>").Append(Zh($"{Studio}　更新日期：{Updated}")).Append("<br>").Append(En($"Lintora Studio · Updated: {Updated}")).Append("</p>\n");
        foreach (var (h, cn, en) in sections)
        {
            // Only the first separator counts, so the English half may contain another one. A
            // heading without it gives -1, and the slice below throws, so a malformed table entry
            // fails the run instead of producing a bad page.
            int cut = h.IndexOf(" / ", StringComparison.Ordinal);
            // The 3 is the length of " / ". For "存储 / Storage" cut is 2, so the halves are
            // characters 0 to 1 and everything from 5 on.
            sb.Append("<h2>").Append(Zh(h[..cut])).Append("<br>").Append(En(h[(cut + 3)..])).Append("</h2>\n");
            sb.Append("<p lang=\"zh-CN\">").Append(WebUtility.HtmlEncode(cn)).Append("</p>\n");
            // The class drives the p.en colour in the style block, while lang marks the language;
            // both are needed.
            sb.Append("<p class=\"en\" lang=\"en\">").Append(WebUtility.HtmlEncode(en)).Append("</p>\n");
        }
        sb.Append("</body>\n</html>\n");
        // The bytes are UTF-8 without a byte order mark, matching the charset declared in the
        // head.
        return Encoding.UTF8.GetBytes(sb.ToString());
    }
}
