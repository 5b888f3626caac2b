/*
 * Collects the game's localized rows of key, Chinese and English into one list, in the shape that
 * Documents.LanguageFile takes. All builds keys for rooms, figures and needles from their names in
 * Catalogue and Needles, then appends the fixed tables, including the one from PlayerFigureTexts.
 * Every source shares one key space, and uniqueness is not checked here but in LanguageFile, which
 * throws on a repeat. Texts may contain real line breaks, as the consent body does, because
 * LanguageFile escapes them. Placeholders such as {0} must match between the two languages of a
 * row.
 */
using Lintora.ContentGen.Figures;
using Lintora.Game.Content;

namespace Lintora.ContentGen.Docs;

/// <summary>Every localized text of the game: names, descriptions, needle labels and the screens' own widget texts.</summary>
public static class Texts
{
    /// <summary>The widget texts, keyed "ID_UI_" + screen + "_" + what.</summary>
    public static readonly (string Key, string Cn, string En)[] Widgets =
    [
        ("ID_UI_COMMON_OK", "确定", "OK"),
        ("ID_UI_COMMON_CANCEL", "取消", "Cancel"),
        ("ID_UI_COMMON_CLOSE", "关闭", "Close"),
        ("ID_UI_COMMON_LOADING", "加载中…", "Loading…"),
        ("ID_UI_COMMON_FREE", "免费", "Free"),
        ("ID_UI_COMMON_WATCH_VIDEO", "看视频", "Watch video"),
        ("ID_UI_COMMON_NO_VIDEO", "暂时没有视频，请稍后再试", "No video right now, please try again later"),
        ("ID_UI_CONSENT_TITLE", "用户协议与隐私政策", "Terms and Privacy"),
        ("ID_UI_CONSENT_BODY", "欢迎来到戳戳羊毛毡！\n在您开始游戏前，请仔细阅读《用户协议》和《隐私政策》。我们只收集游戏运行所必需的信息，并严格保护您的隐私。点击“同意”即表示您已阅读并同意上述条款。", "Welcome to Lintora!\nBefore you play, please read our Service Agreement and Privacy Policy. We only collect what the game needs to run and we protect your privacy. Tap \"Agree\" to confirm that you have read and accept them."),
        ("ID_UI_CONSENT_AGREE", "同意", "Agree"),
        ("ID_UI_CONSENT_REFUSE", "不同意并退出", "Decline and quit"),
        ("ID_UI_CONSENT_PRIVACY", "《隐私政策》", "Privacy Policy"),
        ("ID_UI_CONSENT_SERVICE", "《用户协议》", "Service Agreement"),
        ("ID_UI_HALL_START", "开始制作", "Start felting"),
        ("ID_UI_HALL_ALL_DONE", "全部完成", "All done"),
        ("ID_UI_HALL_CATALOGUE", "套系", "Rooms"),
        ("ID_UI_HALL_BACK", "返回", "Back"),
        ("ID_UI_GAME_BACK_TO_HALL", "要回到大厅吗？这件作品下次会重新开始。", "Back to the hall? This figure starts over next time."),
        ("ID_UI_HALL_LOCKED", "未解锁", "Locked"),
        ("ID_UI_HALL_STARS", "星星", "Stars"),
        ("ID_UI_HALL_FIRST_TIP", "太棒了！你完成了第一个作品，点击右边的箭头看看其他套系吧。", "Great! Your first work is done. Tap the arrow on the right to see the other rooms."),
        ("ID_UI_HALL_UNLOCK_NEED", "需要 {0} 星解锁本套系", "{0} stars unlock this room"),
        ("ID_UI_HALL_UNLOCK_NEED_ONE", "需要 1 星解锁本套系", "1 star unlocks this room"),
        ("ID_UI_HALL_COMPLETE_ALL", "恭喜！所有作品都完成啦", "Congratulations! Every work is finished"),
        ("ID_UI_GAME_SKIP", "跳过", "Skip"),
        ("ID_UI_GAME_HOLD_TIP", "按住毛团，用戳针把它戳紧", "Hold on the wool to felt it with the needle"),
        ("ID_UI_GAME_DRAG_TIP", "把零件拖到作品上对应的位置", "Drag each piece to its place on the figure"),
        ("ID_UI_GAME_PROGRESS", "进度", "Progress"),
        ("ID_UI_GAME_NEEDLE", "戳针", "Needles"),
        ("ID_UI_GAME_HALL", "大厅", "Hall"),
        ("ID_UI_GAME_GALLERY", "作品集", "My works"),
        ("ID_UI_GAME_NOT_COMPLETE", "作品还没有完成哦，继续加油！", "This work isn't finished yet, keep going!"),
        ("ID_UI_GAME_RETURN", "继续制作", "Back to felting"),
        ("ID_UI_FINISH_TITLE", "完成啦！", "Finished!"),
        ("ID_UI_FINISH_NEXT", "下一个", "Next"),
        ("ID_UI_FINISH_OVER", "回到大厅", "Back to the hall"),
        ("ID_UI_FINISH_STAR", "获得一颗星星", "You earned a star"),
        ("ID_UI_FINISH_DOUBLE_GOLD", "看视频领更多金币", "Watch a video for more gold"),
        ("ID_UI_CHEST_TITLE", "宝箱奖励", "Treasure chest"),
        ("ID_UI_CHEST_RECEIVE", "看视频领取", "Watch to claim"),
        ("ID_UI_CHEST_GIVE_UP", "放弃", "No thanks"),
        ("ID_UI_CHEST_CLAIM", "领取", "Claim"),
        ("ID_UI_CHEST_GOT", "获得新戳针！", "New needle!"),
        ("ID_UI_NEEDLE_TITLE", "戳针", "Needles"),
        ("ID_UI_NEEDLE_IN_USE", "使用中", "In use"),
        ("ID_UI_NEEDLE_OWNED", "已拥有", "Owned"),
        ("ID_UI_NEEDLE_LOCKED", "未获得", "Not owned"),
        ("ID_UI_NEEDLE_COMING", "敬请期待", "Coming soon"),
        ("ID_UI_GOLD_TITLE", "金币不足", "Not enough gold"),
        ("ID_UI_GOLD_BODY", "观看视频即可获得 {0} 金币", "Watch a video to get {0} gold"),
        ("ID_UI_GOLD_GET", "获取金币", "Get gold"),
        ("ID_UI_SETTINGS_TITLE", "设置", "Settings"),
        ("ID_UI_SETTINGS_MUSIC", "音乐", "Music"),
        ("ID_UI_SETTINGS_SOUND", "音效", "Sound"),
        ("ID_UI_SETTINGS_VIBRATION", "振动", "Vibration"),
        ("ID_UI_SETTINGS_PRIVACY", "隐私政策", "Privacy policy"),
        ("ID_UI_SETTINGS_SERVICE", "用户协议", "Service agreement"),
        ("ID_UI_SETTINGS_VERSION", "版本 {0}", "Version {0}"),
        ("ID_UI_COMPLIANCE_TITLE", "隐私与协议", "Privacy and terms"),
        ("ID_UI_COMPLIANCE_PRIVACY", "隐私政策", "Privacy policy"),
        ("ID_UI_COMPLIANCE_SUMMARY", "隐私政策摘要", "Privacy policy summary"),
        ("ID_UI_COMPLIANCE_PERMISSIONS", "系统权限说明", "System permissions"),
        ("ID_UI_COMPLIANCE_SDK", "第三方SDK列表", "Third-party SDK list"),
        ("ID_UI_COMPLIANCE_CHILDREN", "儿童隐私保护声明", "Children's privacy statement"),
        ("ID_UI_GALLERY_TITLE", "我的作品", "My works"),
        ("ID_UI_GALLERY_LOCKED", "完成后解锁", "Finish it to unlock"),
        ("ID_UI_DETAIL_TITLE", "作品详情", "Work details"),
        ("ID_UI_DETAIL_DRAG_TIP", "拖动可以旋转作品", "Drag to turn the figure"),
        ("ID_UI_VERIFY_TITLE", "实名认证", "Real-name verification"),
        ("ID_UI_VERIFY_BODY", "根据国家相关规定，游戏用户需要进行实名认证。", "By national rules, players must verify their real name."),
        ("ID_UI_VERIFY_NAME", "请输入真实姓名", "Enter your real name"),
        ("ID_UI_VERIFY_ID", "请输入身份证号码", "Enter your ID card number"),
        ("ID_UI_VERIFY_SUBMIT", "提交", "Submit"),
        ("ID_UI_VERIFY_FAIL", "认证失败，请检查后重试", "Verification failed, please check and try again"),
        ("ID_UI_VERIFY_OK", "认证成功", "Verified"),
        ("ID_UI_ANTI_WARNING", "健康游戏忠告：抵制不良游戏，拒绝盗版游戏。注意自我保护，谨防受骗上当。适度游戏益脑，沉迷游戏伤身。合理安排时间，享受健康生活。", "Play healthily: refuse bad and pirated games, protect yourself, play in moderation and enjoy a healthy life."),
        ("ID_UI_ANTI_LIMIT", "今日游戏时间已用完，请明天再来", "Your play time for today is up, please come back tomorrow"),
        ("ID_UI_ADS_CLOSE", "关闭", "Close"),
        ("ID_UI_ADS_BADGE", "广告", "Ad"),
        ("ID_UI_ADS_BANNER_COPY", "羊毛毡材料包 · 新品上市", "Felting kits · new colours"),
        ("ID_UI_ADS_INTERSTITIAL_TITLE", "毛毡工坊 · 示例插屏广告", "Felt Workshop · sample ad"),
        ("ID_UI_ADS_LEARN_MORE", "了解更多", "Learn more"),
        ("ID_UI_ADS_VIDEO", "激励视频", "Rewarded video"),
        ("ID_UI_ADS_REWARD_IN", "{0} 秒后获得奖励 · 现在关闭将没有奖励", "Reward in {0} seconds · closing now gives no reward"),
        ("ID_UI_ADS_REWARD_IN_ONE", "1 秒后获得奖励 · 现在关闭将没有奖励", "Reward in 1 second · closing now gives no reward"),
        ("ID_UI_ADS_REWARD_DONE", "奖励已获得，可以关闭", "Reward earned, you can close the video"),
        ("ID_UI_EXIT_TITLE", "确定要退出游戏吗？", "Do you want to quit the game?"),
        ("ID_UI_EXIT_CONFIRM", "退出游戏", "Quit the game"),
        ("ID_UI_EXIT_YES", "退出", "Quit"),
        ("ID_UI_EXIT_STAY", "再玩一会", "Keep playing"),
        ("ID_UI_SPLASH_SUBTITLE", "羊毛毡小屋", "A little needle-felting house"),
        ("ID_UI_VERIFY_PRIVACY_NOTE", "您的信息仅用于实名认证，不会被保存。", "Your details are used for this check only and are not kept."),
        ("ID_UI_VERIFY_ONE_MORE", "今天还可以再试一次。", "You have one more try today."),
        ("ID_UI_VERIFY_NO_TRIES", "今日认证次数已用完，请明天再试。", "No tries are left today; please try again tomorrow."),
        ("ID_UI_VERIFY_NOT_FINISHED", "实名认证尚未完成，请稍后再试。", "The verification is not finished yet; please try again later."),
        ("ID_UI_VERIFY_MINOR", "根据国家关于防止未成年人沉迷网络游戏的规定，本游戏暂不向未成年人提供服务。", "Under national rules protecting minors from game addiction, this game is not available to players under 18."),
        ("ID_UI_VERIFY_LEARN_MORE", "了解详情", "Learn more"),
        ("ID_UI_VERIFY_WRONG_ID", "请输入正确的身份证号", "Please enter a valid ID card number"),
        ("ID_UI_ANTI_TITLE", "健康游戏忠告", "Play healthily"),
        ("ID_UI_POLICY_NO_BROWSER", "无法在浏览器中打开此页面，内容如下。页面地址：", "This page could not be opened in a browser, so here it is. Its address:"),
        ("ID_UI_POLICY_COPY", "复制地址", "Copy address"),
        ("ID_UI_POLICY_COPIED", "地址已复制", "Address copied"),
        ("ID_UI_POLICY_UNREADABLE", "页面内容暂时无法读取，请稍后通过上面的地址查看。", "The page could not be read right now; please visit the address above later."),
        ("ID_UI_SETTINGS_COMFORT", "辅助设置", "Comfort"),
        ("ID_UI_SETTINGS_TOGGLE_FELT", "点按开关戳针（无需按住）", "Tap to start and stop felting"),
        ("ID_UI_SETTINGS_TEXT_SIZE", "文字大小 {0}%", "Text size {0}%"),
        ("ID_UI_SETTINGS_REDUCED_MOTION", "减少动态效果", "Reduce motion"),
        ("ID_UI_SETTINGS_STATE", "{0}：{1}", "{0}: {1}"),
        ("ID_UI_COMMON_ON", "开", "On"),
        ("ID_UI_COMMON_OFF", "关", "Off"),
    ];

    /// <summary>
    /// Texts with a count come in up to three rows. The plain key holds {0}, the _ONE row has the
    /// number written out because English needs "level" instead of "levels", and the _ZERO row says
    /// something else entirely, such as "Ready to claim" instead of "0 more levels". Chinese has no
    /// plural, so its _ONE text is the same sentence with 1 filled in. Whoever edits a plain row
    /// should therefore check its _ONE and _ZERO partners, and must not expect a placeholder in
    /// them.
    /// </summary>
    public static readonly (string Key, string Cn, string En)[] NeedleUi =
    [
        ("ID_PN_UI_1", "再完成{0}关即可获得", "{0} more levels to earn it"),
        ("ID_PN_UI_1_ONE", "再完成1关即可获得", "1 more level to earn it"),
        ("ID_PN_UI_1_ZERO", "可以领取了", "Ready to claim"),
        ("ID_PN_UI_2", "速度", "Speed"),
        ("ID_PN_UI_3", "范围", "Range"),
        ("ID_PN_UI_4", "完成{0}关解锁", "Unlocks after {0} levels"),
        ("ID_PN_UI_4_ONE", "完成1关解锁", "Unlocks after 1 level"),
        ("ID_PN_UI_4_ZERO", "已解锁", "Unlocked"),
        ("ID_PN_UI_READY_GOLD", "可用金币购买", "Ready to buy"),
        ("ID_PN_UI_READY_VIDEO", "看视频即可获得", "Watch a video to get it"),
        ("ID_PN_UI_READY", "现在就能获得", "Available now"),
    ];

    /// <summary>
    /// Each call builds a new list, so a caller may add to or sort the result without affecting the
    /// tables. The order of the rows is the order of the sources below: rooms, figures, needles,
    /// needle labels, widgets, player figures. LanguageFile keeps that order, so moving a block
    /// here moves it in the language file as well.
    /// </summary>
    public static List<(string Key, string Cn, string En)> All()
    {
        // The tuples are unnamed here and gain the names Key, Cn and En from the return type; only
        // the position counts, so key, Chinese and English must be added in that order.
        var rows = new List<(string, string, string)>();
        // The key ends in the same r.Name that RoomList writes as RoomHall_Name, so renaming a
        // room changes both its entry in the room list and its text key. The names MyFigures and
        // MyFigures_2 to MyFigures_4 are already taken by PlayerFigureTexts.
        foreach (var r in Catalogue.Rooms) rows.Add(("ID_ROOMHALL_" + r.Name, r.NameCn, r.NameEn));
        foreach (var f in Catalogue.AllFigures)
        {
            // Two rows per figure, told apart only by prefix: a figure named Bear gives
            // ID_MODEL_NAME_Bear and ID_MODEL_INTRO_Bear. Figure names must be unique, since two
            // figures of the same name would produce both keys twice.
            rows.Add(("ID_MODEL_NAME_" + f.Name, f.NameCn, f.NameEn));
            rows.Add(("ID_MODEL_INTRO_" + f.Name, f.IntroCn, f.IntroEn));
        }
        // Needles use the same ID_MODEL_NAME_ prefix as figures, so a needle and a figure must not
        // share a name. They get no intro row. The same n.Name also forms pn_Name and the end of
        // pn_path in NeedleCatalogue, so a rename reaches further than this text.
        foreach (var n in Needles.All) rows.Add(("ID_MODEL_NAME_" + n.Name, n.NameCn, n.NameEn));
        // From here on the keys are written out in the tables and not derived from names. A key
        // added to one of them must not occur in another, nor match one built above.
        rows.AddRange(NeedleUi);
        rows.AddRange(Widgets);
        // The rows are copied into the list, so PlayerFigureTexts stays the place to edit them,
        // and their texts pass through the same duplicate check and escaping as the rest when
        // LanguageFile writes this list.
        rows.AddRange(PlayerFigureTexts.Rows);
        return rows;
    }
}
