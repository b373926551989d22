/*
 * Runs the real game host without a window over a temporary folder and checks the on-screen notice
 * about saves that cannot be written. Start builds a host with two empty scenes, and Notice
 * searches the active scene for the notice object, giving its text or null when it is absent. The
 * tests move time by calling Frame with steps of 0.02 s, so every wait is a count of frames.
 */
using DuasRodas.Game.frontend;
using DuasRodas.Platform.Prefs;
using DuasRodas.Platform.Scenes;
using DuasRodas.Platform.Ui;

namespace DuasRodas.Game.Tests.Frontend;

public sealed class SaveNoticeTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "duasrodas-notice-test-" + Guid.NewGuid().ToString("N"));

    public SaveNoticeTests() => Directory.CreateDirectory(_dir);

    public void Dispose() => Directory.Delete(_dir, true);

    private static GameHost Start(string dataDir)
    {
        var scenes = new SceneList().Add("um", _ => { }).Add("dois", _ => { });
        var host = GameHost.Start(new GameHostOptions
        {
            DataDirectory = dataDir,
            Scenes = scenes,
            Headless = true,
            LogToConsole = false,
            LogToFile = false,
        });
        // Loads "um" at once, so a scene is already active when the first Frame runs and Notice
        // has somewhere to look.
        host.Engine.LoadSceneNow(0);
        return host;
    }

    private static Text? Notice(GameHost host) =>
        host.Engine.ActiveScene.Find(AvisoSalvamento.Nome)?.GetComponentInChildren<Text>();

    [Fact]
    public void A_data_folder_that_cannot_be_written_is_told_once_in_portuguese_and_play_goes_on()
    {
        // Tests run as root, whom permissions do not stop: a folder below a plain file can never be made.
        File.WriteAllText(Path.Combine(_dir, "arquivo"), "");
        using var host = Start(Path.Combine(_dir, "arquivo", "dados"));
        var engine = host.Engine;
        Assert.Equal(SaveProblem.FolderNotWritable, engine.Prefs.Problem);

        engine.Frame(0.02f);
        engine.Frame(0.02f);
        var text = Notice(host);
        Assert.NotNull(text);
        Assert.Equal("A pasta de dados do jogo não aceita gravação: o jogo continua, mas o progresso e as configurações não estão sendo salvos.", text.Value);
        Assert.False(text.GetComponentInParent<Image>()!.RaycastTarget, "the notice takes no touches");

        // It follows a scene change while it shows, then goes away.
        for (int i = 0; i < 100; i++) engine.Frame(0.02f);
        // About 2 s have been played by now (102 frames of 0.02 s), so this only tests the scene
        // change if the notice stays up longer than that.
        engine.LoadScene("dois");
        engine.Frame(0.02f);
        engine.Frame(0.02f);
        Assert.Equal("dois", engine.ActiveScene.Name);
        Assert.NotNull(Notice(host));
        // Counts a full Segundos again from here, on top of the time already shown, so the frame
        // lost when the cast rounds down cannot leave the notice up.
        for (int i = 0; i < (int)(AvisoSalvamento.Segundos / 0.02f); i++) engine.Frame(0.02f);
        Assert.Null(Notice(host));

        // Saves keep failing, the game keeps its values in memory, and the notice does not come back.
        engine.Prefs.SetInt("money", 300);
        // 600 frames are 12 s of play, room for a repeated notice to turn up.
        for (int i = 0; i < 600; i++) engine.Frame(0.02f);
        Assert.False(engine.Prefs.Save());
        engine.LoadScene("um");
        for (int i = 0; i < 100; i++) engine.Frame(0.02f);
        Assert.Null(Notice(host));
        Assert.Equal(300, engine.Prefs.GetInt("money"));
    }

    [Fact]
    public void A_folder_that_takes_writes_shows_no_notice()
    {
        using var host = Start(_dir);
        host.Engine.Prefs.SetInt("money", 300);
        // With a bad folder the notice is up within two frames, so 50 frames are ample to show
        // that none comes.
        for (int i = 0; i < 50; i++) host.Engine.Frame(0.02f);
        Assert.Null(Notice(host));
        Assert.False(host.Engine.Services.Get<AvisoSalvamento>().Mostrado);
    }

    /// <summary>
    /// The causes differ only in how the sentence opens: DiskFull must give "O disco está cheio: o
    /// jogo continua", with the same continuation as the others.
    /// </summary>
    [Theory]
    [InlineData(SaveProblem.FolderNotWritable, "A pasta de dados do jogo não aceita gravação")]
    [InlineData(SaveProblem.DiskFull, "O disco está cheio")]
    [InlineData(SaveProblem.Other, "Não foi possível gravar no disco")]
    public void The_notice_names_the_cause_in_the_players_words(SaveProblem problem, string start) =>
        Assert.StartsWith(start + ": o jogo continua", AvisoSalvamento.TextoPara(problem));
}
