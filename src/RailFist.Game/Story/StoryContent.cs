namespace RailFist.Game.Story;

/// <summary>
/// The story: the sixteen masters of the belt exams (levels 0 to 15), the master of level 16, and the
/// mirror fight of every level above, whose master wears what the fighter wears.
/// </summary>
public static class StoryContent
{
    public const int lastBeltLevel = 15;
    public const int ownMasterLevel = 16;
    public const string mirrorName = "#镜像";
    public static readonly StoryLine mirrorLine = Boss("自己才是最大强大的敌人", 2.5f);

    static StoryLine Boss(string text, float duration) => new(false, text, duration);
    static StoryLine Fighter(string text, float duration) => new(true, text, duration);

    /// <summary>Levels 0 to 16 in order.</summary>
    public static readonly StoryBoss[] bosses =
    {
        new("#蕃山", "fist2", "fullmetaljacket", "Fist", new[] { Boss("开始吧", 2.5f) }),
        new("#卡曼", "dagger4", "pennywise", "Dagger", new[]
        {
            Boss("你想知道我为什么用匕首吗?", 0.5f),
            Boss("你看，在他们生命的最后时刻，人们向你展示了他们真实的一面。", 1f),
        }),
        new("#盖伊", "dagger2", "beertime", "Dagger", new[] { Boss("想要……嗝……一些啤酒吗?嗝……", 2.5f) }),
        new("#屠夫", "axe5", "spikey", "Axe", new[] { Boss("靠近点，小鲜肉!", 2.5f) }),
        new("#鲁赫", "sword1h2", "maskofthedead", "Sword1h", new[] { Boss("如果人们不打扰你,生活会很美好。", 1f) }),
        new("#海森堡", "fist4", "troll", "Fist", new[] { Boss("我是敲门的人.", 2.5f) }),
        new("#贝尔托", "spear5", "vietnamese", "Spear", new[] { Boss("尝尝这矛的威力吧！", 1f) }),
        new("#艾特", "sword2h2", "viking", "Sword2h", new[] { Boss("不要悲伤。", 1.5f) }),
        new("#库玛", "sword1h6", "spanish", "Sword1h", new[] { Boss("上帝又一次眷顾了这个该死的混蛋!", 2.5f) }),
        new("#王", "spear3", "theking", "Spear", new[] { Boss("智者说只有傻瓜才会冲进去。", 2.5f) }),
        new("#梅戈", "axe7", "ottoman", "Axe", new[]
        {
            Boss("杀女人和杀男人是不一样的。", 1.5f),
            Boss("你必须用另一种方式开枪", 1f),
        }),
        new("#琳达", "axe8", "dumbo", "Axe", new[]
        {
            Boss("你想知道眼球穿孔后会发生什么吗?", 1f),
            Boss("你知道你的喉咙被割开后会流出多少血吗?", 1.5f),
        }),
        new("#凯撒", "dagger6", "caesar", "Dagger", new[] { Boss("我来，我看，我征服", 2.5f) }),
        new("#朗纳", "axe1", "ragnar", "Axe", new[] { Boss("我不会因为累而停下来，我只是在做完后才停下来。", 2.5f) }),
        new("#帝王", "sword2h6", "emperor", "Sword2h", new[]
        {
            Boss("你离终点战士很近了。", 1f),
            Boss("但我很乐意杀了你！", 1.5f),
        }),
        new("#白梅大师", "sword2h5", "paimei", "Sword2h", new[]
        {
            Boss("干得好，勇士。\n 你超过了我所有的学生。", 2.5f),
            Fighter("影子大师？", 1f),
            Boss("是的，我是白梅, 影子大师。\n 你打败我，这个称号就是你的了", 2.5f),
        }),
        new("#Vantor", "sword2h2", "thor", "Sword2h", new[] { Boss("所以你认为你能得到我得称号？哈哈哈!", 2.5f) }),
    };

    /// <summary>The master of a level; above 16 the mirror of the fighter's equipment as given.</summary>
    public static StoryBoss For(int level, string fighterWeaponId, string fighterHatId, string fighterCategory)
    {
        if (level >= 0 && level < bosses.Length) return bosses[level];
        if (level < 0) return bosses[0];
        return new StoryBoss(mirrorName, fighterWeaponId, fighterHatId, fighterCategory, new[] { mirrorLine });
    }

    /// <summary>The run-in of the master: half a second, or none in the mirror fight (the copy stands there at once).</summary>
    public static float RunInSeconds(int level) => level > ownMasterLevel ? 0f : 0.5f;
}
