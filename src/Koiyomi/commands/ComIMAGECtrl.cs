using System.Collections;

namespace Koiyomi;

/// <summary>IMAGE: keeps the overlay's parameters and shows nothing; the scenario waits one frame.</summary>
public sealed class ComIMAGECtrl : StageCommand
{
    public sealed class IMAGE : Classes.PictureRecord
    {
        public string m_Name_ = "";
        public override string name { get => m_Name_; set => m_Name_ = value; }
    }

    internal static readonly KeyTable<IMAGE> Keys = new KeyTable<IMAGE>().Include(CommandKeys.Picture);

    public IMAGE m_Data = new();

    protected override string CommandName => "IMAGE";

    // It takes nothing from the stage.
    public override void JoinStage(Stage stage, StageWindow window) { }

    public override void CommandON(string CommandLine) => Launch(CommandLine, false, ie_commandON());

    private IEnumerator ie_commandON()
    {
        CommandArgs.Apply(CommandName, m_Lines, m_Data, Keys);
        // A wait of 0 takes over the time: with m_Time at 500 and m_Wait at 0, both end at 500.
        if (m_Data.m_Wait == 0) m_Data.m_Wait = m_Data.m_Time;
        yield return null;
        m_isFinish = true;
    }
}
