using Velta.Engine;

namespace Olvane.Core.UI;

/// <summary>Message boxes styled by the store's <see cref="UIGenerationSettings"/>, each answering through an asynchronous result.</summary>
public static class Dialog
{
    /// <summary>One button; the result's value is true once it is clicked.</summary>
    public static IAsynchronousResult DoDialog_Ok(Transform? parent_, string? message_, string? buttonTextOk_) =>
        Dialog_MessageBox.Create(parent_, message_, UIGenerationSettings.instance, [(buttonTextOk_ ?? "", true)]);

    public static IAsynchronousResult<bool> DoDialog_YesNo(Transform? parent_, string? message_, string? yesButtonText_, string? noButtonText_) =>
        Dialog_MessageBox.Create(parent_, message_, UIGenerationSettings.instance, [(yesButtonText_ ?? "", true), (noButtonText_ ?? "", false)]);

    /// <summary>Cancel succeeds with no value, which is not false.</summary>
    public static IAsynchronousResult<bool?> DoDialog_YesNoCancel(Transform? parent_, string? message_, string? yesButtonText_, string? noButtonText_, string? cancelButtonText_) =>
        Dialog_MessageBox.Create<bool?>(parent_, message_, UIGenerationSettings.instance,
            [(yesButtonText_ ?? "", true), (noButtonText_ ?? "", false), (cancelButtonText_ ?? "", null)]);

    /// <summary>One button per option, labelled with its text form; a null option is labelled "".</summary>
    public static IAsynchronousResult<OPTION> DoDialog_Custom<OPTION>(Transform? parent_, string? message_, OPTION[] options_)
    {
        ArgumentNullException.ThrowIfNull(options_);
        var pairs = new (string, OPTION)[options_.Length];
        for (var i = 0; i < pairs.Length; i++)
        {
            pairs[i] = (options_[i]?.ToString() ?? "", options_[i]);
        }
        return Dialog_MessageBox.Create(parent_, message_, UIGenerationSettings.instance, pairs);
    }

    public static IAsynchronousResult<OPTION> DoDialog_Custom<OPTION>(Transform? parent_, string? message_, (string, OPTION)[] options_) =>
        Dialog_MessageBox.Create(parent_, message_, UIGenerationSettings.instance, options_);
}
