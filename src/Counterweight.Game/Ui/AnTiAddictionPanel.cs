using System.Text.RegularExpressions;
using Counterweight.Engine;
using Counterweight.Engine.Ui;
using Counterweight.Game.Frame;
using Counterweight.Game.Compliance;

namespace Counterweight.Game.Ui;

/// <summary>
/// The real-name panel: an introduction, a form for the legal name and the identity number, and a result notice.
/// An adult is recorded on the device and let through; a minor is told the game ends, and it ends. The name and
/// the number live only in the form's fields: never stored, logged, or shown in a notice, and the fields are
/// emptied once the check has a result.
/// </summary>
public partial class AnTiAddictionPanel : BasePanel
{
    /// <summary>Preference: 1 once an adult has been verified on this device (never written for a minor).</summary>
    public const string IdentifyKey = "identify";
    /// <summary>Preference: outcome of the last verification, 1 adult, 0 minor.</summary>
    public const string IdentifyResultKey = "identifyResult";

    public const string IncompleteTip = "输入完整的身份证信息";
    public const string BadNameTip = "输入正确的姓名";
    public const string BadNumberTip = "身份证号码格式错误";
    public const string AdultResult = "认证完成！已成年祝您游戏愉快！点击确定继续游戏";
    public const string MinorResult = "认证完成！未成年点击确定退出游戏";

    public GameObject? firstPanel_YesBtn;
    public GameObject? SecondPanel;
    public GameObject? firstPanel;
    public GameObject? HintPanel;
    public GameObject? SecondPanel_YesBtn;
    public GameObject? SecondPanel_NoBtn;
    public InputField? Nubmer_inputField;
    public InputField? Name_inputField;
    public IdentityCardValidation IdentityCardValidation = new();
    public RichLabel? hintPanelText;
    public GameObject? hint_Button;
    private bool isName;

    /// <summary>Raised when an adult confirms the result notice.</summary>
    public Action? IdentifySuccessNotify;

    /// <summary>The local date and time of a confirm press (the device clock; tests set their own).</summary>
    public Func<DateTime> Clock = static () => DateTime.Now;

    private Action? m_OnFirstYes, m_OnCheckOut, m_OnSecondNo, m_OnHint;

    protected override void Awake()
    {
        firstPanel_YesBtn = Child(firstPanel, "Yes_btn");
        SecondPanel_YesBtn = Child(SecondPanel, "OK_Btn");
        SecondPanel_NoBtn = Child(SecondPanel, "Close_Btn");
        Nubmer_inputField = Child(SecondPanel, "InputNumber")?.GetComponent<InputField>();
        Name_inputField = Child(SecondPanel, "InputName")?.GetComponent<InputField>();
        hintPanelText = Child(HintPanel, "Text")?.GetComponent<RichLabel>();
        hint_Button = Child(HintPanel, "Button");
    }

    private static GameObject? Child(GameObject? parent, string name)
    {
        if (parent == null) return null;
        foreach (var t in parent.Transform.Children)
            if (t.GameObject.Name == name) return t.GameObject;
        Engine.Log.Error($"{parent.Name}/{name} 未找到！");
        return null;
    }

    protected override void OnEnable()
    {
        HintPanel?.SetActive(false);
        SecondPanel?.SetActive(false);
        Listen(firstPanel_YesBtn, m_OnFirstYes ??= OnFirstYesBtn, add: true);
        Listen(SecondPanel_YesBtn, m_OnCheckOut ??= CheckOut, add: true);
        Listen(SecondPanel_NoBtn, m_OnSecondNo ??= OnSecondNOBtn, add: true);
        Listen(hint_Button, m_OnHint ??= OnHintPanelBtn, add: true);
    }

    protected override void OnDisable()
    {
        Listen(firstPanel_YesBtn, m_OnFirstYes, add: false);
        Listen(SecondPanel_YesBtn, m_OnCheckOut, add: false);
        Listen(SecondPanel_NoBtn, m_OnSecondNo, add: false);
        Listen(hint_Button, m_OnHint, add: false);
    }

    private static void Listen(GameObject? target, Action? handler, bool add)
    {
        var button = target?.GetComponent<Button>();
        if (button == null || handler == null) return;
        if (add) button.OnClick.AddListener(handler);
        else button.OnClick.RemoveListener(handler);
    }

    /// <summary>Stays hidden on a device with an adult on record; otherwise shows the introduction.</summary>
    public override void Open()
    {
        if (PlayerPrefs.GetInt(IdentifyKey, 0) != 0) { Close(); return; }
        base.Open();
    }

    public void OnFirstYesBtn()
    {
        firstPanel?.SetActive(false);
        SecondPanel?.SetActive(true);
    }

    public void OnSecondNOBtn()
    {
        SecondPanel?.SetActive(false);
        firstPanel?.SetActive(true);
    }

    /// <summary>Checks the form; the first problem is told in a notice and the form stays as it was.</summary>
    public void CheckOut()
    {
        IsName();
        string number = Nubmer_inputField?.Text ?? "";
        var now = Clock();
        if (string.IsNullOrEmpty(Name_inputField?.Text) || string.IsNullOrEmpty(number)) { Tip(IncompleteTip); return; }
        if (!isName) { Tip(BadNameTip); return; }
        if (!IdentityCardValidation.CheckIDCard(number)) { Tip(BadNumberTip); return; }
        bool adult = IdentityCardValidation.CheckAdult(number, now);
        PlayerPrefs.SetInt(IdentifyResultKey, adult ? 1 : 0);
        if (adult) PlayerPrefs.SetInt(IdentifyKey, 1);
        // A verification must survive a crash before the player goes on.
        PlayerPrefs.Save();
        if (hintPanelText != null) hintPanelText.Text = adult ? AdultResult : MinorResult;
        Nubmer_inputField?.SetTextWithoutNotify("");
        Name_inputField?.SetTextWithoutNotify("");
        HintPanel?.SetActive(true);
        SecondPanel?.SetActive(false);
    }

    public void OnHintPanelBtn()
    {
        if (PlayerPrefs.GetInt(IdentifyResultKey, 0) == 1)
        {
            MyTools.Notify(IdentifySuccessNotify);
            Close();
        }
        if (PlayerPrefs.GetInt(IdentifyResultKey, 0) == 0) Application.Quit();
    }

    /// <summary>A name must end in one or more CJK unified ideographs.</summary>
    public bool IsName()
    {
        string name = Name_inputField?.Text ?? "";
        if (name.Length > 0) isName = NamePattern().IsMatch(name);
        return isName;
    }

    [GeneratedRegex("[\u4E00-\u9FA5]+$")]
    private static partial Regex NamePattern();

    private static void Tip(string text)
    {
        var tips = UIManager.Instance?.Tippanel;
        if (tips != null) tips.ShowTip(text);
        else Engine.Log.Warning("no notice panel for: " + text);
    }
}
