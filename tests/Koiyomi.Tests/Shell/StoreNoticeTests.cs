using Koiyomi.Engine;

namespace Koiyomi.Tests.Shell;

/// <summary>The card that tells the player their progress isn't being saved.</summary>
public sealed class StoreNoticeTests : IDisposable
{
    private readonly ShellHost _h = new();
    private readonly HealthStore _store = new();
    private readonly StoreNoticeCtrl_com _notice;

    public StoreNoticeTests()
    {
        _h.RegisterPlainScene("LogoScene");
        _h.Host.Scenes.LoadNow("LogoScene");
        _notice = StoreNoticeCtrl_com.Create(_h.Host.Scenes);
        // Replaces the notice's store lookup, so the health it reads is the one set through
        // Become.
        _notice.StoreOf = () => _store;
    }

    public void Dispose() => _h.Dispose();

    private sealed class HealthStore : KeyValueStoreBase
    {
        public void Become(StoreHealth h) => Health = h;
        /// <summary>
        /// Nothing is written, so no commit can alter the health a test has set.
        /// </summary>
        protected override void Commit(StoreChanges changes) { }
    }

    [Fact]
    public void It_shows_when_saving_stops_working_and_goes_away_by_itself()
    {
        _h.Step(2);
        Assert.False(_notice.IsShown);
        _store.Become(StoreHealth.ReadOnly);
        _h.Step();
        Assert.True(_notice.IsShown);
        Assert.Equal("進行状況を保存できません", _notice.m_Title.text);
        // One second beyond the display time; the store is still read-only, so the card leaves by
        // timeout and not by recovery.
        _h.RunFor(StoreNoticeCtrl_com.ShownSeconds + 1);
        Assert.False(_notice.IsShown);
        // A new state is news again.
        _store.Become(StoreHealth.SaveFailing);
        _h.Step();
        Assert.True(_notice.IsShown);
        Assert.Equal("保存に失敗しています", _notice.m_Title.text);
        // Saving works again: the card goes at once.
        _store.Become(StoreHealth.Saving);
        _h.Step();
        Assert.False(_notice.IsShown);
    }

    // Each cause of a failed save has words of its own: a lock or a broken file is not a full disk.
    [Theory]
    [InlineData(StoreHealth.DiskFull, "ディスクの空きが足りません")]
    [InlineData(StoreHealth.Busy, "ほかのアプリがセーブデータを使用中です")]
    [InlineData(StoreHealth.SaveFailing, "セーブデータに書き込めません")]
    public void The_card_names_the_cause_of_a_failed_save(StoreHealth health, string detail)
    {
        _h.Step();
        _store.Become(health);
        _h.Step();
        Assert.True(_notice.IsShown);
        Assert.Equal(detail, _notice.m_Detail.text);
    }

    [Fact]
    public void A_click_puts_it_away_and_it_outlives_scene_changes()
    {
        _store.Become(StoreHealth.InUse);
        _h.Step();
        // Only a few frames pass before the check, far from the timeout, so the scene load is the
        // only thing that could remove the card.
        _h.RegisterPlainScene("TopScene");
        _h.Host.Scenes.LoadNow("TopScene");
        _h.Step();
        Assert.True(_notice.IsShown);
        _notice.m_Card.GetComponent<Button>()!.Click();
        Assert.False(_notice.IsShown);
    }
}
