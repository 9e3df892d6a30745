using Quillby.Ads;
using Plumkit.Scripts;
using Quillby.Engine;

namespace Plumkit.Modules.Ump;

/// <summary>
/// Lets the player reopen the consent choices. Shown only when the consent platform says privacy options are
/// required: a scene whose first frame comes before that answer keeps the button hidden. In a child's game the
/// choices are a grown-up's: the game places it only on a page behind the grown-ups' question.
/// </summary>
public sealed class UmpPrivacyButton : Component
{
    public Button? privacyButton;

    protected override void OnCreated() => privacyButton = GetComponent<Button>();

    protected override void OnFirstFrame()
    {
        if (privacyButton is null)
        {
            Log.Error($"{this} needs a button on its own object");
            return;
        }
        privacyButton.OnClick.AddListener(ShowPrivacyOptionsForm);
        UpdateButtonInteractable();
        if (!privacyButton.Interactable) SceneObject.SetActive(false);
    }

    private void ShowPrivacyOptionsForm()
    {
        Log.Info("Showing privacy options form using button.");
        ConsentPlatform.ShowPrivacyOptionsForm(OnPrivacyOptionsFormDismissed);
    }

    private void OnPrivacyOptionsFormDismissed(FormError? formError)
    {
        if (formError is not null) Log.Error("Error showing privacy options form with error: " + formError.Message);
        if (privacyButton.IsPresent()) UpdateButtonInteractable();
        if (formError is null) AdsHandler.Instance?.OnConsentChanged();
    }

    private void UpdateButtonInteractable() =>
        privacyButton!.Interactable = ConsentPlatform.PrivacyOptionsRequirementStatus == PrivacyOptionsRequirementStatus.Required;
}
